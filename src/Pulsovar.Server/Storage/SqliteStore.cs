using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Pulsovar.Server.Storage;

/// <summary>The default store: one SQLite file in write-ahead-log mode.</summary>
internal sealed class SqliteStore : SqlStore
{
    private readonly string connectionString;

    static SqliteStore()
    {
        // SQLite's allocation statistics take one process-wide lock on every allocation, which
        // serialises concurrent queries. It can only be switched off before SQLite starts; if
        // it has started already the call is refused and nothing changes.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    public SqliteStore(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL";
        cmd.ExecuteNonQuery();
    }

    public override string Kind => "sqlite";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        // SQLite's own busy wait retries within milliseconds; without it the driver's retry
        // sleeps far longer whenever two writers meet.
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override string SortExpression => "json_extract(data, @sortKey)";

    protected override object SortKeyArgument(string key) => "$." + key;

    protected override string Greatest => "max";

    protected override string DataAsText => "data";

    protected override void AddJson(DbCommand command, string name, string json)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = json;
        command.Parameters.Add(p);
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 }; // SQLITE_CONSTRAINT

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask; // the transaction is BEGIN IMMEDIATE, which already serialises writers

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE login_failures (
            key TEXT NOT NULL,
            at INTEGER NOT NULL);
        CREATE INDEX login_failures_key ON login_failures (key, at);
        CREATE INDEX login_failures_at ON login_failures (at);
        CREATE TABLE records (
            object_id TEXT PRIMARY KEY,
            class_name TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            dedupe_key TEXT NOT NULL,
            keep_max INTEGER,
            data TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL);
        CREATE UNIQUE INDEX records_dedupe ON records (class_name, owner_id, dedupe_key);
        CREATE INDEX records_class ON records (class_name, created_at);
        """,
    ];

    public override ValueTask DisposeAsync()
    {
        using (var c = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(c);
        return ValueTask.CompletedTask;
    }
}
