/*
 * Keeps accounts, sessions and counted log-in attempts in SQL, with units of work that go through
 * Run and may therefore execute a second time on a fresh connection. Accounts are found by a loose
 * name key, which FillUserNameKeysAsync fills in for older rows once MigrateAsync has committed
 * the schema steps. Log-in attempts are reserved before the outcome is known and released
 * afterwards if they did not fail, so an attempt that is never released goes on counting. The
 * caller supplies the times; no clock is read here.
 */
using System.Data.Common;
using Pulsovar.Server.Accounts;

namespace Pulsovar.Server.Storage;

internal abstract partial class SqlStore
{
    /// <summary>Attempts older than this are forgotten whatever their key; every limit's window is shorter.</summary>
    public const long AttemptRetentionMs = 2 * 24 * 3600 * 1000L;

    /// <summary>
    /// The unique columns decide whether the name is free, not a query beforehand: when two
    /// sign-ups race for one name, both try to insert and the loser's violation becomes false.
    /// </summary>
    public Task<bool> CreateUserAsync(UserRow user, CancellationToken ct) =>
        Run(async c =>
        {
            try
            {
                await Exec(c, null,
                    "INSERT INTO users (id, username, username_key, password_hash, created_at) VALUES (@id, @name, @key, @hash, @at)", ct,
                    ("id", user.Id), ("name", user.UserName), ("key", UserNames.Key(user.UserName)), ("hash", user.PasswordHash),
                    ("at", user.CreatedAt));
                return true;
            }
            catch (DbException e) when (IsUniqueViolation(e))
            {
                return false;
            }
        }, ct);

    public Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct) =>
        Run(async c =>
        {
            // The exact spelling first: an account from before names were compared loosely, whose
            // name clashed with an older one's, is still found by the name it was made with.
            await using var cmd = Command(c, null,
                "SELECT id, username, password_hash, created_at FROM users WHERE username_key = @key OR username = @name " +
                "ORDER BY CASE WHEN username = @name THEN 0 ELSE 1 END LIMIT 1",
                ("key", UserNames.Key(userName)), ("name", userName));
            // Two rows can match: one holding the key and another with this exact spelling. The
            // CASE ranks the exact one 0, so it wins the LIMIT 1.
            await using var r = await cmd.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? new UserRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)) : null;
        }, ct);

    /// <summary>Gives accounts made before names were compared loosely their key; a clash keeps the older account's claim.</summary>
    private async Task FillUserNameKeysAsync(CancellationToken ct)
    {
        var missing = await Run(async c =>
        {
            // Oldest first, with the id settling equal times, so the older of two clashing
            // accounts takes the plain key. Rows that already have a key are skipped, which makes
            // a repeat at the next start harmless.
            await using var cmd = Command(c, null, "SELECT id, username FROM users WHERE username_key IS NULL ORDER BY created_at, id");
            await using var r = await cmd.ExecuteReaderAsync(ct);
            var list = new List<(string id, string name)>();
            while (await r.ReadAsync(ct)) list.Add((r.GetString(0), r.GetString(1)));
            return list;
        }, ct);
        foreach (var (id, name) in missing)
        {
            await Run(async c =>
            {
                try
                {
                    // Runs outside a transaction on purpose: in PostgreSQL a violation inside one
                    // would abort it, and the fallback update in the catch could not run.
                    await Exec(c, null, "UPDATE users SET username_key = @key WHERE id = @id", ct, ("key", UserNames.Key(name)), ("id", id));
                }
                catch (DbException e) when (IsUniqueViolation(e))
                {
                    // A name that only differs from an older one's: its key is marked with the account's id,
                    // which no name produces, and the account is found by its exact spelling.
                    await Exec(c, null, "UPDATE users SET username_key = @key WHERE id = @id", ct, ("key", "\u0001" + id), ("id", id));
                }
            }, ct);
        }
    }

    public Task CreateSessionAsync(string tokenHash, string userId, long createdAt, long expiresAt, CancellationToken ct) =>
        Run(c => Exec(c, null, "INSERT INTO sessions (token_hash, user_id, created_at, expires_at) VALUES (@hash, @user, @at, @exp)", ct,
            ("hash", tokenHash), ("user", userId), ("at", createdAt), ("exp", expiresAt)), ct);

    /// <summary>
    /// A session ends at the very millisecond of expires_at, whether or not its row is still there.
    /// DeleteExpiredSessionsAsync uses the exact opposite test, so it removes no session that this
    /// query would still accept.
    /// </summary>
    public Task<UserRow?> FindSessionUserAsync(string tokenHash, long now, CancellationToken ct) =>
        Run(async c =>
        {
            await using var cmd = Command(c, null,
                "SELECT u.id, u.username, u.password_hash, u.created_at FROM sessions s JOIN users u ON u.id = s.user_id " +
                "WHERE s.token_hash = @hash AND s.expires_at > @now", ("hash", tokenHash), ("now", now));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? new UserRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)) : null;
        }, ct);

    public Task<bool> DeleteSessionAsync(string tokenHash, CancellationToken ct) =>
        Run(async c => await Exec(c, null, "DELETE FROM sessions WHERE token_hash = @hash", ct, ("hash", tokenHash)) > 0, ct);

    public Task DeleteExpiredSessionsAsync(long now, CancellationToken ct) =>
        Run(c => Exec(c, null, "DELETE FROM sessions WHERE expires_at <= @now", ct, ("now", now)), ct);

    /// <summary>
    /// With a limit of 5 and four attempts after since, the count is 4 and this one is noted as the
    /// fifth; the next finds 5 and is refused. One full key refuses the attempt for the others too.
    /// </summary>
    public Task<bool> ReserveLoginAttemptAsync(string attemptId, IReadOnlyList<string> keys, long at, long since, int limit, CancellationToken ct) =>
        Run(async c =>
        {
            // Duplicates would be counted and locked twice. Ordinal order does not depend on the
            // server's culture, so servers take the locks in the same order.
            var sorted = keys.Distinct().Order(StringComparer.Ordinal).ToList();
            await using var tx = await c.BeginTransactionAsync(ct);
            // The locks must come before the counts; otherwise two attempts could both see the
            // last free place and both take it.
            await LockKeysAsync(c, tx, sorted, ct);
            foreach (var key in sorted)
            {
                var n = await Scalar(c, tx, "SELECT COUNT(*) FROM login_attempts WHERE key = @key AND at > @since", ct,
                    ("key", key), ("since", since));
                if (Convert.ToInt64(n) >= limit)
                {
                    // Nothing has been written yet; the rollback ends the transaction and with it
                    // the hold on the keys.
                    await tx.RollbackAsync(ct);
                    return false;
                }
            }
            foreach (var key in sorted)
                await Exec(c, tx, "INSERT INTO login_attempts (attempt_id, key, at) VALUES (@id, @key, @at) ON CONFLICT DO NOTHING", ct,
                    ("id", attemptId), ("key", key), ("at", at));
            // Drops just the rows the count above ignored (at <= since), so tidying cannot change
            // a later answer for the same window.
            foreach (var key in sorted)
                await Exec(c, tx, "DELETE FROM login_attempts WHERE key = @key AND at <= @since", ct, ("key", key), ("since", since));
            // Reaches keys that are not tried again, which the per-key delete would leave behind.
            await Exec(c, tx, "DELETE FROM login_attempts WHERE at <= @forget", ct, ("forget", at - AttemptRetentionMs));
            await tx.CommitAsync(ct);
            return true;
        }, ct);

    public Task ReleaseLoginAttemptAsync(string attemptId, CancellationToken ct) =>
        Run(c => Exec(c, null, "DELETE FROM login_attempts WHERE attempt_id = @id", ct, ("id", attemptId)), ct);

    /// <summary>
    /// Removes the key's rows whatever attempt they belong to, while the same attempts stay noted
    /// under their other keys.
    /// </summary>
    public Task ClearLoginFailuresAsync(string key, CancellationToken ct) =>
        Run(c => Exec(c, null, "DELETE FROM login_attempts WHERE key = @key", ct, ("key", key)), ct);
}
