/*
 * Builds a version 1 database by hand, starts the current server on it and checks through HTTP
 * that the old data still works. The test runs once per store, with the column types chosen to
 * match. The rows must be in place before the server starts, because starting it on this database
 * is the upgrade under test. The rows include two accounts whose names differ only by case, the
 * hardest case for a name lookup that ignores case.
 */
using System.Data.Common;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Pulsovar.Server.Accounts;

namespace Pulsovar.Server.Tests;

/// <summary>A database written by the first version of the server keeps its accounts and scores after an upgrade.</summary>
public class SchemaUpgradeTests
{
    // The first version's schema, as that server created it.
    private static string FirstSchema(string integer, string json) => $"""
        CREATE TABLE schema_version (version INTEGER NOT NULL);
        INSERT INTO schema_version (version) VALUES (1);
        CREATE TABLE users (id TEXT PRIMARY KEY, username TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL, created_at {integer} NOT NULL);
        CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), created_at {integer} NOT NULL,
            expires_at {integer} NOT NULL);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE login_failures (key TEXT NOT NULL, at {integer} NOT NULL);
        CREATE INDEX login_failures_key ON login_failures (key, at);
        CREATE INDEX login_failures_at ON login_failures (at);
        CREATE TABLE records (object_id TEXT PRIMARY KEY, class_name TEXT NOT NULL, owner_id TEXT NOT NULL, dedupe_key TEXT NOT NULL,
            keep_max {integer}, data {json} NOT NULL, created_at {integer} NOT NULL, updated_at {integer} NOT NULL);
        CREATE UNIQUE INDEX records_dedupe ON records (class_name, owner_id, dedupe_key);
        CREATE INDEX records_class ON records (class_name, created_at);
        """;

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AccountsScoresAndNamesSurviveTheUpgrade(string store)
    {
        // Declared before the server so that it is disposed after it: the file or schema is
        // dropped only once the server has stopped.
        await using var database = await TestDatabase.CreateAsync(store);
        var options = new ServerOptions();
        // Fills in the database path or connection string, which Open needs to reach the same
        // database the server will use later.
        database.Apply(options);
        var hasher = new PasswordHasher(1000);
        var hash = await hasher.HashAsync("correct horse", CancellationToken.None);
        var otherHash = await hasher.HashAsync("other horse", CancellationToken.None);
        // The block closes this connection before the server opens the database.
        await using (var c = Open(store, options))
        {
            await c.OpenAsync();
            await Exec(c, store == TestServer.Postgres ? FirstSchema("BIGINT", "JSONB") : FirstSchema("INTEGER", "TEXT"));
            // With two dollar signs only double braces are filled in, so the single braces of the
            // JSON stay literal. The values follow the column order of FirstSchema, so a change
            // there must be repeated here.
            await Exec(c, $$"""
                INSERT INTO users VALUES ('u1', 'Alice', '{{hash}}', 1);
                INSERT INTO users VALUES ('u2', 'ALICE', '{{otherHash}}', 2);
                INSERT INTO login_failures VALUES ('user:Alice', 1);
                INSERT INTO records VALUES ('r1', 'HighScore', 'u1', '["Song","1"]', 700000,
                    '{"Name":"A","Id":"Alice","Title":"Song","Level":"1","Score":700000}', 1, 1);
                """);
        }

        await using var server = await TestServer.StartAsync(database);

        // "alice" matches neither stored name exactly. It has to reach u1, the older account
        // (created_at 1 against 2), and only that account has this password.
        using var older = await server.Http.PostAsJsonAsync("login", new { username = "alice", password = "correct horse" });
        Assert.Equal(200, (int)older.StatusCode);
        Assert.Equal("Alice", (await TestServer.Json(older)).GetProperty("username").GetString());
        // The later account whose name only differs by case still logs in by its exact name.
        using var later = await server.Http.PostAsJsonAsync("login", new { username = "ALICE", password = "other horse" });
        Assert.Equal("ALICE", (await TestServer.Json(later)).GetProperty("username").GetString());
        // The trailing space and lower case must not make this a new name: 409 means it collides
        // with an existing account.
        using var taken = await server.Http.PostAsJsonAsync("users", new { username = "alice ", password = "correct horse" });
        Assert.Equal(409, (int)taken.StatusCode);
        using var boards = await server.Http.GetAsync("classes/HighScore?order=-Score&perGroup=Title,Level&limit=21");
        // The board query groups by Title and Level, so the one old record must come back as a
        // single row with its id and score unchanged.
        var row = Assert.Single((await TestServer.Json(boards)).GetProperty("results").EnumerateArray());
        Assert.Equal(("r1", 700_000L), (row.GetProperty("objectId").GetString(), row.GetProperty("Score").GetInt64()));
    }

    /// <summary>
    /// Pooling is off for SQLite so that closing the connection really releases the file.
    /// </summary>
    private static DbConnection Open(string store, ServerOptions o) =>
        store == TestServer.Postgres ? new NpgsqlConnection(o.ConnectionString) : new SqliteConnection($"Data Source={o.DatabasePath};Pooling=False");

    private static async Task Exec(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}
