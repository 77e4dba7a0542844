/*
 * Checks the rules for score records over HTTP: which bodies are accepted, and that a player keeps
 * one record per title and level whose score never falls. Each test starts its own server, signs
 * up alice and posts or puts records with her token. It then judges the status codes and, where
 * stored state matters, reads the ranking back. Validation tests run on SQLite alone, while those
 * on merging, concurrency and updates run once per store.
 */
using System.Text.Json;

namespace Pulsovar.Server.Tests;

public class HighScoreTests
{
    /// <summary>
    /// Accepted as it stands; the length test changes one key of it at a time, so a refusal can
    /// only come from that key.
    /// </summary>
    private const string Valid = """{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":100}""";

    /// <summary>
    /// Most rows change one thing in an otherwise valid record: a value out of range, a wrong type,
    /// a missing, unknown or repeated key, or unfit characters. The last two are an array and a
    /// truncated object. The second argument must occur in the error text, so a refusal for some
    /// other reason fails the test.
    /// </summary>
    [Theory]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":-1}""", "Score")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":1000001}""", "Score")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":1.5}""", "Score")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":"100"}""", "Score")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":1e30}""", "Score")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"3","Score":100}""", "Level")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":1,"Score":100}""", "Level")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"","Level":"1","Score":100}""", "Title")]
    [InlineData("""{"Name":"p","Id":"alice","Level":"1","Score":100}""", "Title")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":100,"Rank":1}""", "Rank")]
    [InlineData("""{"Name":null,"Id":"alice","Title":"Song","Level":"1","Score":100}""", "Name")]
    [InlineData("""{"Name":"p\n\n\n","Id":"alice","Title":"Song","Level":"1","Score":100}""", "Name")]
    [InlineData("""{"Name":"\u202ep","Id":"alice","Title":"Song","Level":"1","Score":100}""", "Name")]
    [InlineData("""{"Name":"\u200b","Id":"alice","Title":"Song","Level":"1","Score":100}""", "Name")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":100,"objectId":"x"}""", "objectId")]
    [InlineData("""{"Name":"p","Id":"alice","Title":"Song","Level":"1","Score":100,"Score":5}""", "Score")]
    [InlineData("""[1,2]""", "object")]
    [InlineData("""{"Name":"p",""", "JSON")]
    public async Task MalformedRecordsAreRefusedNamingTheProblem(string body, string named)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var token = await server.SignUpAsync("alice");

        // The body is sent as raw text, since a serializer could not produce the repeated key or
        // the truncated JSON.
        using var r = await server.SendAsync(HttpMethod.Post, "classes/HighScore", token, body);

        Assert.Equal(400, (int)r.StatusCode);
        Assert.Contains(named, (await TestServer.Json(r)).GetProperty("error").GetString());
        // A refusal must also leave nothing behind in the store.
        Assert.Empty(await server.RankingAsync());
    }

    /// <summary>
    /// The second argument is the text length and the third the expected status: 200 characters are
    /// created with 201, while 201 characters are refused with 400.
    /// </summary>
    [Theory]
    [InlineData("Title", 200, 201)]
    [InlineData("Title", 201, 400)]
    [InlineData("Name", 200, 201)]
    [InlineData("Name", 201, 400)]
    public async Task TextsAreBounded(string key, int length, int status)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var token = await server.SignUpAsync("alice");
        var record = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(Valid)!;
        record[key] = JsonSerializer.SerializeToElement(new string('x', length));

        using var r = await server.SendAsync(HttpMethod.Post, "classes/HighScore", token, JsonSerializer.Serialize(record));

        Assert.Equal(status, (int)r.StatusCode);
    }

    /// <summary>
    /// Completes the refusals of -1 and 1,000,001 above: the range includes both of its ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1_000_000)]
    public async Task TheScoreBoundsThemselvesAreAccepted(int score)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var token = await server.SignUpAsync("alice");

        using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "0", score));

        Assert.Equal(201, (int)r.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task RepeatedCreatesKeepOneRecordPerTitleAndLevelThatNeverGoesDown(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");
        var ids = new List<string>();
        // The first post creates the record, 800 raises it and 300 must leave it alone. Each
        // answer has to carry an objectId, including the one that changes nothing, and all three
        // must be the same.
        foreach (var score in new[] { 500, 800, 300 })
        {
            using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "1", score));
            ids.Add((await TestServer.Json(r)).GetProperty("objectId").GetString()!);
        }
        // The same title on another level is a record of its own, hence 201 and not a merge with
        // the one above.
        using (var otherLevel = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "2", 100)))
            Assert.Equal(201, (int)otherLevel.StatusCode);
        // An explicit update to 1 is answered with 200 although the stored 800 stays, so a success
        // status does not mean that the sent score was taken.
        using (var lower = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + ids[0], token,
                   JsonSerializer.Serialize(TestServer.HighScore("alice", "Song", "1", 1))))
            Assert.Equal(200, (int)lower.StatusCode);

        Assert.Single(ids.Distinct());
        var rows = await server.RankingAsync();
        Assert.Equal([("1", 800L), ("2", 100L)],
            rows.Select(r => (r.GetProperty("Level").GetString(), r.GetProperty("Score").GetInt64())));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ConcurrentSavesOfOnePlayerLeaveOneRecordWithTheHighestScore(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");

        for (var round = 0; round < 5; round++)
        {
            var title = "Song " + round;
            // Spreads the scores so that the best one is neither first nor last. In round 0 the
            // values climb to 942,561 at i = 9, then wrap to 47,289 at i = 10. A store that kept
            // the first or the last write would therefore usually end up with a wrong score.
            var scores = Enumerable.Range(0, 16).Select(i => (round * 7919 + i * 104729) % 1_000_001).ToArray();
            // Holds every save until all 16 are running, so the posts overlap as much as possible.
            // SignalAndWait blocks its thread, which is why each save gets its own Task.Run.
            using var start = new Barrier(scores.Length);
            var saves = scores.Select(s => Task.Run(async () =>
            {
                start.SignalAndWait();
                using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", title, "0", s));
                return (int)r.StatusCode;
            })).ToArray();
            var statuses = await Task.WhenAll(saves);

            Assert.All(statuses, s => Assert.True(s is 200 or 201, "status " + s));
            // Exactly one request may report a creation, even though all 16 can find no record
            // when they start. The others must fall back to updating it, without an error status.
            Assert.Equal(1, statuses.Count(s => s == 201));
            // The server is shared by the five rounds, so the ranking is narrowed to the title of
            // this one.
            var rows = (await server.RankingAsync()).Where(r => r.GetProperty("Title").GetString() == title).ToList();
            Assert.Equal(scores.Max(), Assert.Single(rows).GetProperty("Score").GetInt64());
        }
    }

    /// <summary>
    /// Guards against a detour around the rule that scores never fall: if a record could move to
    /// another title with 5 points, it could move back with 6 and replace the 800,000.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AnUpdateCannotMoveARecordToAnotherSongOrLevelAndBackToLowerIt(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");
        using var created = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "0", 800_000));
        var id = (await TestServer.Json(created)).GetProperty("objectId").GetString();

        using var away = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + id, token,
            JsonSerializer.Serialize(TestServer.HighScore("alice", "Song 1", "0", 5)));
        using var otherLevel = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + id, token,
            JsonSerializer.Serialize(TestServer.HighScore("alice", "Song", "2", 5)));
        // Names the record's own title and level, so it is a permitted update and gets 200, but
        // the lower score of 6 is not stored.
        using var back = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + id, token,
            JsonSerializer.Serialize(TestServer.HighScore("alice", "Song", "0", 6)));

        Assert.Equal((409, 409, 200), ((int)away.StatusCode, (int)otherLevel.StatusCode, (int)back.StatusCode));
        Assert.Contains("cannot change", (await TestServer.Json(away)).GetProperty("error").GetString());
        // The single row shows that the refused moves neither changed the record nor created a
        // second one under the other title or level.
        var row = Assert.Single(await server.RankingAsync());
        Assert.Equal(("Song", "0", 800_000L), (row.GetProperty("Title").GetString(), row.GetProperty("Level").GetString(), row.GetProperty("Score").GetInt64()));
    }
}
