using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Pulsovar.Server.Storage;

/// <summary>A shared PostgreSQL database; several servers may use one at once.</summary>
internal sealed class PostgresStore(string connectionString) : SqlStore
{
    // Any fixed number works as long as every server uses the same one.
    private const long MigrationLockId = 0x50756c736f766172;

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public override string Kind => "postgres";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    protected override string SortExpression => "(data -> @sortKey)";

    protected override object SortKeyArgument(string key) => key;

    protected override string Greatest => "GREATEST";

    protected override string DataAsText => "data::text";

    protected override void AddJson(DbCommand command, string name, string json) =>
        ((NpgsqlCommand)command).Parameters.Add(new NpgsqlParameter(name, NpgsqlDbType.Jsonb) { Value = json });

    protected override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await Exec(connection, transaction, "SELECT pg_advisory_xact_lock(@id)", ct, ("id", MigrationLockId));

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
    ];

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
