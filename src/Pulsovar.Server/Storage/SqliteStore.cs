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
        KeepPrivate(full);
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

    /// <summary>
    /// The file holds password hashes: readable by its owner only. SQLite gives its -wal and -shm
    /// files the database file's mode when it makes them; older ones are narrowed here too.
    /// </summary>
    private static void KeepPrivate(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(file))
            using (new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly }))
            {
            }
        foreach (var path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
            if (File.Exists(path) && File.GetUnixFileMode(path) != ownerOnly) File.SetUnixFileMode(path, ownerOnly);
    }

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

    protected override ValueTask<DbConnection> OpenUnpooledAsync(CancellationToken ct) => OpenAsync(ct);

    protected override string SortExpression => "json_extract(data, @sortKey)";

    protected override object SortKeyArgument(string key) => "$." + key;

    protected override string Greatest => "max";

    // Each group's best records come from one range of records_groups (a window over the whole
    // class would sort every record of it).
    protected override string GroupedFindSql => """
        SELECT r.object_id, r.owner_id, r.data, r.created_at, r.updated_at
        FROM json_each(@groups) g JOIN records r ON r.object_id IN (
            SELECT x.object_id FROM records x WHERE x.class_name = @class AND x.dedupe_key = g.value
            ORDER BY x.keep_max DESC, x.created_at, x.object_id LIMIT @limit)
        ORDER BY g.key, r.keep_max DESC, r.created_at, r.object_id
        LIMIT @total
        """;

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 }; // SQLITE_CONSTRAINT

    protected override object GroupsArgument(IReadOnlyList<string> groups) => System.Text.Json.JsonSerializer.Serialize(groups);

    protected override bool IsBrokenConnection(DbException e, DbConnection connection) => false;

    protected override void ClearPool()
    {
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }

    protected override Task LockKeysAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> keys, CancellationToken ct) =>
        Task.CompletedTask; // BEGIN IMMEDIATE: one writer at a time, across processes too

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
        SecondStep("INTEGER"),
        ThirdStep,
    ];

    public override ValueTask DisposeAsync()
    {
        ClearPool();
        return ValueTask.CompletedTask;
    }
}
