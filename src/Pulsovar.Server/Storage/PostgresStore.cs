using System.Data;
using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Pulsovar.Server.Storage;

/// <summary>A shared PostgreSQL database; several servers may use one at once.</summary>
internal sealed class PostgresStore(string connectionString) : SqlStore
{
    // Any fixed number works as long as every server uses the same one.
    private const long MigrationLockId = 0x50756c736f766172;
    private const int LoginLockSpace = 0x50760001;

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);
    private readonly NpgsqlDataSource unpooled = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false });

    public override string Kind => "postgres";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    protected override async ValueTask<DbConnection> OpenUnpooledAsync(CancellationToken ct) => await unpooled.OpenConnectionAsync(ct);

    // The data is kept as the JSON text the server wrote, so a find returns it without
    // converting each row; only sorting a plain class by one of its keys reads it as JSON.
    protected override string SortExpression => "(data::jsonb -> @sortKey)";

    protected override object SortKeyArgument(string key) => key;

    protected override string Greatest => "GREATEST";

    // Each group's best records come from one range of records_groups, so the cost follows the
    // rows returned, not the rows stored. The groups come out one after another, each best first
    // (the order the lateral join yields them); no sort of the whole answer is spent on it.
    protected override string GroupedFindSql => """
        SELECT t.object_id, t.owner_id, t.data, t.created_at, t.updated_at
        FROM unnest(@groups) AS g(k) CROSS JOIN LATERAL (
            SELECT object_id, owner_id, data, created_at, updated_at FROM records r
            WHERE r.class_name = @class AND r.dedupe_key = g.k
            ORDER BY keep_max DESC, created_at, object_id LIMIT @limit) t
        LIMIT @total
        """;

    protected override object GroupsArgument(IReadOnlyList<string> groups) => groups.ToArray();

    protected override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override bool IsBrokenConnection(DbException e, DbConnection connection) =>
        e is NpgsqlException and not PostgresException && connection is NpgsqlConnection { FullState: var state } &&
        (state.HasFlag(ConnectionState.Broken) || state == ConnectionState.Closed) ||
        e is PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown };

    protected override void ClearPool() => source.Clear();

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await Exec(connection, transaction, "SELECT pg_advisory_xact_lock(@id)", ct, ("id", MigrationLockId));

    protected override async Task LockKeysAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> keys, CancellationToken ct)
    {
        foreach (var key in keys)
            await Exec(connection, transaction, "SELECT pg_advisory_xact_lock(@space, hashtext(@key))", ct, ("space", LoginLockSpace), ("key", key));
    }

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE login_failures (
            key TEXT NOT NULL,
            at BIGINT NOT NULL);
        CREATE INDEX login_failures_key ON login_failures (key, at);
        CREATE INDEX login_failures_at ON login_failures (at);
        CREATE TABLE records (
            object_id TEXT PRIMARY KEY,
            class_name TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            dedupe_key TEXT NOT NULL,
            keep_max BIGINT,
            data JSONB NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL);
        CREATE UNIQUE INDEX records_dedupe ON records (class_name, owner_id, dedupe_key);
        CREATE INDEX records_class ON records (class_name, created_at);
        """,
        "ALTER TABLE records ALTER COLUMN data TYPE TEXT USING data::text;\n" + SecondStep("BIGINT"),
        ThirdStep,
    ];

    public override async ValueTask DisposeAsync()
    {
        await source.DisposeAsync();
        await unpooled.DisposeAsync();
    }
}
