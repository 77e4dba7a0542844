/*
 * Checks what hosting a server promises: servers can share one database, data outlives them, and
 * bad options or an unusable song list are refused. The command-line tests call
 * ServerOptions.Parse, which returns an options and error pair where a null error marks success
 * and null options mark refusal. The other tests start real servers, through TestServer or
 * directly through ServerHost, and judge them by HTTP status, stored scores or the exception
 * thrown. One test changes an environment variable of the whole process and has to put it back.
 */
using System.Net.Http.Json;

namespace Pulsovar.Server.Tests;

public class HostingTests
{
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ServersStartingTogetherShareOneDatabaseThatOutlivesThem(string store)
    {
        // Declared outside the servers' block, so it is disposed after them and is still there for
        // the server started later.
        await using var database = await TestDatabase.CreateAsync(store);
        // Both starts run at once on the same new database, so whatever a start prepares there
        // must tolerate another start doing the same.
        var pair = await Task.WhenAll(TestServer.StartAsync(database), TestServer.StartAsync(database));
        await using (var a = pair[0])
        await using (var b = pair[1])
        {
            var token = await a.SignUpAsync("alice", "correct horse");
            using var saved = await a.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "0", 4321));
            Assert.Equal(201, (int)saved.StatusCode);

            // The token came from server a, so b can accept it only if sessions live in the shared
            // database and not in one server's memory.
            using var me = await b.SendAsync(HttpMethod.Get, "users/me", token);
            Assert.Equal(200, (int)me.StatusCode);
            Assert.Equal(4321, Assert.Single(await b.RankingAsync()).GetProperty("Score").GetInt64());
        }

        // Both earlier servers are disposed by now, so the account and the score can only come
        // from the database.
        await using var restarted = await TestServer.StartAsync(database);
        using var login = await restarted.Http.PostAsJsonAsync("login", new { username = "alice", password = "correct horse" });
        Assert.Equal(200, (int)login.StatusCode);
        Assert.Equal(4321, Assert.Single(await restarted.RankingAsync()).GetProperty("Score").GetInt64());
    }

    /// <summary>
    /// The first row passes no arguments and so pins the defaults; the third shows that choosing
    /// postgres leaves DatabasePath at its default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], StoreKind.Sqlite, "ranking.db", "http://127.0.0.1:5080")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6000", "--store", "sqlite", "--database", "/tmp/x.db" }, StoreKind.Sqlite, "/tmp/x.db", "http://127.0.0.1:6000")]
    [InlineData(new[] { "--store", "postgres", "--connection", "Host=h" }, StoreKind.Postgres, "ranking.db", "http://127.0.0.1:5080")]
    public void TheCommandLineChoosesStoreAndAddress(string[] args, StoreKind store, string database, string url)
    {
        var (options, error) = ServerOptions.Parse(args);

        Assert.Null(error);
        Assert.Equal((store, database, url), (options!.Store, options.DatabasePath, options.Urls[0]));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown store, an unknown option, an option without its value,
    /// a limit of zero, and a limit that is not a number.
    /// </summary>
    [Theory]
    [InlineData("--store", "mysql")]
    [InlineData("--bogus", "1")]
    [InlineData("--database")]
    [InlineData("--signups-per-minute", "0")]
    [InlineData("--signups-per-day", "many")]
    public void ABadCommandLineIsRefusedWithAReason(params string[] args)
    {
        var (options, error) = ServerOptions.Parse(args);

        Assert.Null(options);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TheCommandLineSetsTheSongListAndTheSignUpLimits()
    {
        var (options, error) = ServerOptions.Parse(["--titles", "songs.json", "--signups-per-minute", "2", "--signups-per-day", "9"]);

        Assert.Null(error);
        Assert.Equal(("songs.json", 2, 9), (options!.TitlesFile, options.SignUpsPerMinute, options.SignUpsPerDay));
    }

    /// <summary>
    /// The file missing.json is never written, so its row expects the file's own name in the
    /// message; the other two expect words about the content.
    /// </summary>
    [Theory]
    [InlineData("missing.json", "missing.json")]
    [InlineData("empty.json", "no titles")]
    [InlineData("object.json", "not a JSON array")]
    public async Task AServerWithoutASongListDoesNotStart(string file, string named)
    {
        var folder = Directory.CreateTempSubdirectory("pulsovar-titles-").FullName;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(folder, "empty.json"), "[]");
            await File.WriteAllTextAsync(Path.Combine(folder, "object.json"), "{\"title\":\"x\"}");
            // Port 0 lets the system pick a free port, so a port already in use cannot cause the
            // failure this test waits for.
            var options = new ServerOptions
            {
                DatabasePath = Path.Combine(folder, "ranking.db"),
                Urls = ["http://127.0.0.1:0"],
                TitlesFile = Path.Combine(folder, file),
                Log = _ => { },
            };

            var e = await Assert.ThrowsAnyAsync<Exception>(() => ServerHost.StartAsync(options, CancellationToken.None));

            Assert.Contains(named, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task TheDefaultSongListIsTheGamesCatalogue()
    {
        // A null Titles drops the test catalogue, so "Song", which other tests save with 201, is
        // refused here with 400.
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o => o.Titles = null);
        var token = await server.SignUpAsync("alice");

        using var real = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Neon Causeway", "2", 10));
        using var test = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "2", 10));

        Assert.Equal((201, 400), ((int)real.StatusCode, (int)test.StatusCode));
    }

    [Fact]
    public void PostgresWithoutAConnectionIsRefused()
    {
        // The variable is cleared so that a connection configured on the machine cannot stand in
        // for the missing option. Restoring a null value simply removes it again.
        var saved = Environment.GetEnvironmentVariable("PULSOVAR_PG");
        Environment.SetEnvironmentVariable("PULSOVAR_PG", null);
        try
        {
            Assert.Contains("--connection", ServerOptions.Parse(["--store", "postgres"]).error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PULSOVAR_PG", saved);
        }
    }
}
