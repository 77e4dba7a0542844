/*
 * Puts a TCP relay between the server and PostgreSQL so that a test can freeze or cut the
 * connections while the database itself keeps running. StartBehindRelayAsync creates the database,
 * points the server's connection string at the relay and hands all three to the test, which must
 * dispose them. Both tests first prove that the server works through the relay, then disturb it
 * and check the answers.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using Npgsql;

namespace Pulsovar.Server.Tests;

/// <summary>The PostgreSQL store when the database stops answering or restarts under the server.</summary>
[Collection(TimingSensitiveCollection.Name)]
public class DatabaseOutageTests
{
    private static async Task<(TestServer server, TcpRelay relay, TestDatabase database)> StartBehindRelayAsync(Action<ServerOptions>? tune = null)
    {
        var database = await TestDatabase.CreateAsync(TestServer.Postgres);
        TcpRelay? relay = null;
        // The relay is made inside the options callback because the real port is known only from
        // the connection string found there. The callback must have run before StartAsync returns,
        // as the result relies on the relay being set.
        var server = await TestServer.StartAsync(database, o =>
        {
            var b = new NpgsqlConnectionStringBuilder(o.ConnectionString);
            relay = new TcpRelay(b.Port);
            b.Host = "127.0.0.1";
            b.Port = relay.Port;
            o.ConnectionString = b.ConnectionString;
            tune?.Invoke(o);
        });
        return (server, relay!, database);
    }

    [Fact]
    public async Task HealthAnswers503WithinItsDeadlineWhileTheDatabaseIsFrozen()
    {
        // Without PostgreSQL among the configured stores the test returns early and counts as
        // passed, not as skipped.
        if (!TestServer.StoreNames.Contains(TestServer.Postgres)) return;
        var (server, relay, database) = await StartBehindRelayAsync(o => o.HealthDeadline = TimeSpan.FromSeconds(1));
        try
        {
            using (var up = await server.Http.GetAsync("health")) Assert.Equal(200, (int)up.StatusCode);

            relay.Freeze();
            var clock = Stopwatch.StartNew();
            using (var frozen = await server.Http.GetAsync("health"))
            {
                Assert.Equal(503, (int)frozen.StatusCode);
                // Leaves 2 seconds over the configured deadline of 1 second, so a slow machine
                // does not fail the test while a hanging check does.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "health took " + clock.Elapsed);
            }

            // Once the database answers again, health recovers: the query that was frozen may still hold its
            // connection for a moment, so the check is asked again for a few seconds.
            relay.Thaw();
            var recovered = false;
            for (var wait = Stopwatch.StartNew(); !recovered && wait.Elapsed < TimeSpan.FromSeconds(10);)
            {
                using var back = await server.Http.GetAsync("health");
                recovered = (int)back.StatusCode == 200;
                if (!recovered) await Task.Delay(100);
            }
            Assert.True(recovered, "health did not recover after the database came back");
        }
        finally
        {
            // The database goes last, after the server that holds connections to it.
            await relay.DisposeAsync();
            await server.DisposeAsync();
            await database.DisposeAsync();
        }
    }

    [Fact]
    public async Task NoRequestFailsOnPooledConnectionsThatADatabaseRestartBroke()
    {
        if (!TestServer.StoreNames.Contains(TestServer.Postgres)) return;
        var (server, relay, database) = await StartBehindRelayAsync();
        try
        {
            var token = await server.SignUpAsync("alice");
            // Even numbers read the ranking and odd ones save a score. Of the 32 saves, 20 use new
            // titles and 12 repeat one, as 41 % 40 gives "Song 1" again, so both 201 and 200 are
            // good answers.
            async Task<int> Mixed(int i)
            {
                using var r = i % 2 == 0
                    ? await server.Http.GetAsync("classes/HighScore?order=-Score&limit=20")
                    : await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song " + i % 40, "0", i));
                return (int)r.StatusCode;
            }
            // Running 64 requests at once also leaves open connections in the pool, which the cut
            // below then breaks.
            Assert.All(await Task.WhenAll(Enumerable.Range(0, 64).Select(Mixed)), s => Assert.True(s is 200 or 201, "status " + s));

            relay.CutAll();
            var after = await Task.WhenAll(Enumerable.Range(0, 64).Select(Mixed));

            Assert.All(after, s => Assert.True(s is 200 or 201, "status " + s));
            // The session must outlive the cut as well, so the token from before it still works.
            using var me = await server.SendAsync(HttpMethod.Get, "users/me", token);
            Assert.Equal(200, (int)me.StatusCode);
        }
        finally
        {
            await relay.DisposeAsync();
            await server.DisposeAsync();
            await database.DisposeAsync();
        }
    }
}
