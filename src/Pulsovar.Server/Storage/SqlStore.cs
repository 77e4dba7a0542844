using System.Data.Common;

namespace Pulsovar.Server.Storage;

/// <summary>
/// The store's SQL, shared by both databases. Every value travels as a parameter; the few
/// dialect pieces spliced into the text are fixed strings of the subclasses, never input.
/// </summary>
internal abstract class SqlStore : IRankingStore
{
    public abstract string Kind { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The expression that reads the sort key (parameter @sortKey) out of the data column.</summary>
    protected abstract string SortExpression { get; }

    protected abstract object SortKeyArgument(string key);

    /// <summary>The two-argument maximum function.</summary>
    protected abstract string Greatest { get; }

    /// <summary>The data column as JSON text.</summary>
    protected abstract string DataAsText { get; }

    /// <summary>A parameter holding JSON for the data column.</summary>
    protected abstract void AddJson(DbCommand command, string name, string json);

    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>Schema steps in order; step n brings the schema to version n + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Runs inside the migration transaction before the version is read, so concurrent starts queue up.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockForMigrationAsync(c, tx, ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct) ?? 0);
        for (var v = current; v < Migrations.Count; v++)
        {
            await Exec(c, tx, Migrations[v], ct);
            await Exec(c, tx, "DELETE FROM schema_version", ct);
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", v + 1));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            await Scalar(c, null, "SELECT COUNT(*) FROM schema_version", ct);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    public async Task<bool> CreateUserAsync(UserRow user, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        try
        {
            await Exec(c, null, "INSERT INTO users (id, username, password_hash, created_at) VALUES (@id, @name, @hash, @at)", ct,
                ("id", user.Id), ("name", user.UserName), ("hash", user.PasswordHash), ("at", user.CreatedAt));
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, username, password_hash, created_at FROM users WHERE username = @name", ("name", userName));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new UserRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)) : null;
    }

    public async Task CreateSessionAsync(string tokenHash, string userId, long createdAt, long expiresAt, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "INSERT INTO sessions (token_hash, user_id, created_at, expires_at) VALUES (@hash, @user, @at, @exp)", ct,
            ("hash", tokenHash), ("user", userId), ("at", createdAt), ("exp", expiresAt));
    }

    public async Task<UserRow?> FindSessionUserAsync(string tokenHash, long now, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT u.id, u.username, u.password_hash, u.created_at FROM sessions s JOIN users u ON u.id = s.user_id " +
            "WHERE s.token_hash = @hash AND s.expires_at > @now", ("hash", tokenHash), ("now", now));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new UserRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)) : null;
    }

    public async Task<bool> DeleteSessionAsync(string tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Exec(c, null, "DELETE FROM sessions WHERE token_hash = @hash", ct, ("hash", tokenHash)) > 0;
    }

    public async Task DeleteExpiredSessionsAsync(long now, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM sessions WHERE expires_at <= @now", ct, ("now", now));
    }

    public async Task<int> CountLoginFailuresAsync(string key, long since, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        var n = await Scalar(c, null, "SELECT COUNT(*) FROM login_failures WHERE key = @key AND at > @since", ct, ("key", key), ("since", since));
        return Convert.ToInt32(n);
    }

    public async Task RecordLoginFailureAsync(IReadOnlyList<string> keys, long at, long forgetBefore, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        foreach (var key in keys)
            await Exec(c, null, "INSERT INTO login_failures (key, at) VALUES (@key, @at)", ct, ("key", key), ("at", at));
        await Exec(c, null, "DELETE FROM login_failures WHERE at < @before", ct, ("before", forgetBefore));
    }

    public async Task ClearLoginFailuresAsync(string key, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM login_failures WHERE key = @key", ct, ("key", key));
    }

    public async Task<IReadOnlyList<StoredRecord>> FindAsync(string className, string sortKey, bool descending, int limit, CancellationToken ct)
    {
        var direction = descending ? "DESC" : "ASC";
        var orderBy = sortKey switch
        {
            "createdAt" => "created_at",
            "updatedAt" => "updated_at",
            "objectId" => "object_id",
            _ => SortExpression,
        };
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            $"SELECT object_id, owner_id, {DataAsText}, created_at, updated_at FROM records WHERE class_name = @class " +
            $"ORDER BY {orderBy} {direction} NULLS LAST, created_at, object_id LIMIT @limit",
            ("class", className), ("sortKey", SortKeyArgument(sortKey)), ("limit", limit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredRecord>();
        while (await r.ReadAsync(ct))
            list.Add(new StoredRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)));
        return list;
    }

    public async Task<SaveResult> InsertOrMergeAsync(string newObjectId, RecordWrite write, long now, CancellationToken ct)
    {
        // One statement, so two saves racing for the same key leave one row holding the larger value.
        var sql =
            "INSERT INTO records (object_id, class_name, owner_id, dedupe_key, keep_max, data, created_at, updated_at) " +
            "VALUES (@id, @class, @owner, @dedupe, @keep, @data, @now, @now) " +
            "ON CONFLICT (class_name, owner_id, dedupe_key) DO UPDATE SET " +
            "data = CASE WHEN excluded.keep_max >= records.keep_max THEN excluded.data ELSE records.data END, " +
            "updated_at = CASE WHEN excluded.keep_max >= records.keep_max THEN excluded.updated_at ELSE records.updated_at END, " +
            $"keep_max = {Greatest}(records.keep_max, excluded.keep_max) " +
            "RETURNING object_id, created_at, updated_at";
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, sql, ("id", newObjectId), ("class", write.ClassName), ("owner", write.OwnerId),
            ("dedupe", write.DedupeKey), ("keep", (object?)write.KeepMax ?? DBNull.Value), ("now", now));
        AddJson(cmd, "data", write.DataJson);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) throw new InvalidOperationException("save returned no row");
        var id = r.GetString(0);
        return new SaveResult(id, id == newObjectId, r.GetInt64(1), r.GetInt64(2));
    }

    public async Task<UpdateResult> UpdateAsync(string objectId, RecordWrite write, long now, CancellationToken ct)
    {
        // A lower KeepMax under the same key keeps the stored data; the check sits in the
        // statement itself so a concurrent save cannot slip in between.
        const string keep = "(dedupe_key = @dedupe AND keep_max > @keep)";
        var sql =
            $"UPDATE records SET data = CASE WHEN {keep} THEN data ELSE @data END, " +
            $"updated_at = CASE WHEN {keep} THEN updated_at ELSE @now END, " +
            $"keep_max = CASE WHEN {keep} THEN keep_max ELSE @keep END, " +
            "dedupe_key = @dedupe " +
            "WHERE object_id = @id AND class_name = @class AND owner_id = @owner RETURNING updated_at";
        await using var c = await OpenAsync(ct);
        try
        {
            await using (var cmd = Command(c, null, sql, ("id", objectId), ("class", write.ClassName), ("owner", write.OwnerId),
                             ("dedupe", write.DedupeKey), ("keep", (object?)write.KeepMax ?? DBNull.Value), ("now", now)))
            {
                AddJson(cmd, "data", write.DataJson);
                var updated = await cmd.ExecuteScalarAsync(ct);
                if (updated != null && updated != DBNull.Value) return new UpdateResult(UpdateStatus.Updated, Convert.ToInt64(updated));
            }
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return new UpdateResult(UpdateStatus.Conflict);
        }
        var exists = await Scalar(c, null, "SELECT COUNT(*) FROM records WHERE object_id = @id AND class_name = @class", ct,
            ("id", objectId), ("class", write.ClassName));
        return new UpdateResult(Convert.ToInt32(exists) > 0 ? UpdateStatus.NotOwner : UpdateStatus.NotFound);
    }

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v == DBNull.Value ? null : v;
    }
}
