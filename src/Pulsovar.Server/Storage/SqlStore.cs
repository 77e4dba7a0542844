using System.Data;
using System.Data.Common;

namespace Pulsovar.Server.Storage;

/// <summary>
/// The store's SQL, shared by both databases. Every value travels as a parameter; the few
/// dialect pieces spliced into the text are fixed strings of the subclasses, never input.
/// </summary>
internal abstract partial class SqlStore : IRankingStore
{
    public abstract string Kind { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A new connection of its own, never one kept in the pool.</summary>
    protected abstract ValueTask<DbConnection> OpenUnpooledAsync(CancellationToken ct);

    /// <summary>The expression that reads the sort key (parameter @sortKey) out of the data column.</summary>
    protected abstract string SortExpression { get; }

    protected abstract object SortKeyArgument(string key);

    /// <summary>The two-argument maximum function.</summary>
    protected abstract string Greatest { get; }

    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>True when the error came from a connection that broke (for example a pooled one the database restarted under).</summary>
    protected abstract bool IsBrokenConnection(DbException e, DbConnection connection);

    /// <summary>Drops every pooled connection, after one was found broken.</summary>
    protected abstract void ClearPool();

    /// <summary>Schema steps in order; step n brings the schema to version n + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Runs inside the migration transaction before the version is read, so concurrent starts queue up.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>
    /// Makes the transaction the only one working on these keys until it ends, across every
    /// server on the database. The keys come sorted, so two transactions never wait on each other in a circle.
    /// </summary>
    protected abstract Task LockKeysAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> keys, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Schema step 2 of both databases: indexes for finds by the kept value, log-in attempts
    /// noted before the password check, and the loose key of user names.
    /// </summary>
    protected static string SecondStep(string integerType) => $"""
        CREATE INDEX records_kept ON records (class_name, keep_max DESC, created_at, object_id);
        CREATE INDEX records_groups ON records (class_name, dedupe_key, keep_max DESC, created_at, object_id);
        DROP TABLE login_failures;
        CREATE TABLE login_attempts (
            attempt_id TEXT NOT NULL,
            key TEXT NOT NULL,
            at {integerType} NOT NULL,
            PRIMARY KEY (attempt_id, key));
        CREATE INDEX login_attempts_key ON login_attempts (key, at);
        CREATE INDEX login_attempts_at ON login_attempts (at);
        ALTER TABLE users ADD COLUMN username_key TEXT;
        CREATE UNIQUE INDEX users_name_key ON users (username_key);
        """;

    /// <summary>Schema step 3 of both databases: an index to count an owner's records.</summary>
    protected const string ThirdStep = "CREATE INDEX records_owner ON records (owner_id, class_name);";

    /// <summary>
    /// Runs one unit of work on a pooled connection. A connection that turns out broken (the
    /// database restarted since it was pooled) empties the pool and the work runs once more, on
    /// a connection opened for it outside the pool (the pool can still hand out other stale
    /// ones while it empties); every unit is safe to repeat.
    /// </summary>
    protected async Task<T> Run<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        var c = await OpenAsync(ct);
        try
        {
            return await work(c);
        }
        catch (DbException e) when (IsBrokenConnection(e, c))
        {
            ClearPool();
        }
        finally
        {
            await c.DisposeAsync();
        }
        await using var fresh = await OpenUnpooledAsync(ct);
        return await work(fresh);
    }

    protected Task Run(Func<DbConnection, Task> work, CancellationToken ct) =>
        Run(async c =>
        {
            await work(c);
            return true;
        }, ct);

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using (var c = await OpenAsync(ct))
        await using (var tx = await c.BeginTransactionAsync(ct))
        {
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
        await FillUserNameKeysAsync(ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await Run(c => Scalar(c, null, "SELECT COUNT(*) FROM schema_version", ct), ct);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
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
