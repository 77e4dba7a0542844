/*
 * Checks over real HTTP that the server's safeguards hold: the health endpoint, hashed
 * credentials, a log without secrets and a body size limit. Each test starts its own server over a
 * fresh database, so row counts and log positions are exact and tests don't see each other's data.
 * Only the health test runs per store; the others use SQLite, which lets the hash test open the
 * database file directly.
 */
using System.Net.Http.Json;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Pulsovar.Server.Tests;

public class SafetyTests
{
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task HealthAnswersWhenTheStoreIsReachable(string store)
    {
        await using var server = await TestServer.StartAsync(store);

        using var r = await server.Http.GetAsync("health");

        Assert.Equal(200, (int)r.StatusCode);
        Assert.Equal(store, (await TestServer.Json(r)).GetProperty("store").GetString());
    }

    [Fact]
    public async Task PasswordsAndTokensAreStoredOnlyAsHashes()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        const string password = "plain-text-password-42";
        var token = await server.SignUpAsync("alice", password);

        await using var c = new SqliteConnection($"Data Source={server.Options.DatabasePath};Pooling=False");
        await c.OpenAsync();
        var stored = new StringBuilder();
        foreach (var sql in new[] { "SELECT password_hash FROM users", "SELECT token_hash FROM sessions" })
        {
            await using var cmd = new SqliteCommand(sql, c);
            // One user has signed up, so the first column of the first row is the only hash in
            // each table. The users query runs first, which is why the joined text must start with
            // the password hash.
            stored.AppendLine((string)(await cmd.ExecuteScalarAsync())!);
        }

        // The 1000 is the iteration count the test server sets in PasswordIterations; changing it
        // there breaks this prefix.
        Assert.StartsWith("pbkdf2-sha256$1000$", stored.ToString());
        Assert.DoesNotContain(password, stored.ToString());
        Assert.DoesNotContain(token, stored.ToString());
    }

    [Fact]
    public async Task TheLogHasOneLinePerRequestAndNoSecrets()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        const string password = "plain-text-password-42";
        var token = await server.SignUpAsync("alice", password);
        using (await server.Http.PostAsJsonAsync("login", new { username = "alice", password })) { }
        // The token goes in the query string as well as the header, so the third log line can end
        // its path at /users/me only if the query is left out.
        using (await server.SendAsync(HttpMethod.Get, "users/me?sessionToken=" + token, token)) { }

        var lines = server.LogLines;

        Assert.Equal(3, lines.Count);
        Assert.Matches(@" POST /users 201 [0-9.]+ms$", lines[0]);
        Assert.Matches(@" GET /users/me 200 [0-9.]+ms$", lines[2]);
        Assert.All(lines, l => Assert.DoesNotContain(password, l));
        Assert.All(lines, l => Assert.DoesNotContain(token, l));
    }

    [Fact]
    public async Task OversizedBodiesAreRefused()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var token = await server.SignUpAsync("alice");
        // The JSON around the text adds 11 bytes, so the body is 11 bytes over the limit.
        var body = "{\"Text\":\"" + new string('x', ServerOptions.MaxBodyBytes) + "\"}";

        using var sized = await server.SendAsync(HttpMethod.Post, "classes/Note", token, body);
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "classes/Note")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body))),
        };
        chunked.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // Chunked sending omits Content-Length, so the server can't refuse by the declared size
        // and has to count while reading.
        chunked.Headers.TransferEncodingChunked = true;
        chunked.Headers.Add("X-Session-Token", token);
        try
        {
            // The server may close the connection before the client has finished sending.
            using var streamed = await server.Http.SendAsync(chunked);
            Assert.Equal(413, (int)streamed.StatusCode);
        }
        catch (HttpRequestException)
        {
        }

        Assert.Equal(413, (int)sized.StatusCode);
        // Cuts the duration off the last log line: "POST /classes/Note 413 1.2ms" becomes "POST
        // /classes/Note 413".
        Assert.EndsWith(" 413", server.LogLines[^1][..server.LogLines[^1].LastIndexOf(' ')]);
        // An empty result shows that neither refused request left a record behind.
        using var found = await server.Http.GetAsync("classes/Note");
        Assert.Equal(0, (await TestServer.Json(found)).GetProperty("results").GetArrayLength());
    }
}
