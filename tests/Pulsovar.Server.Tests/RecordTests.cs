/*
 * Exercises saving, updating and finding records over HTTP, as a game client would. Most tests
 * sign up one or more accounts, save with the returned token, and then read the class back,
 * because a status code alone would not show what was stored. Together they fix the rules on who
 * may write: a valid session is needed, a record belongs to the account that made it, and a high
 * score must carry that account's own name as its Id. Each test starts its own server, and those
 * that touch stored values run on every store.
 */
using System.Text.Json;

namespace Pulsovar.Server.Tests;

public class RecordTests
{
    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task FindSortsByTheKeyDescendingAndHonoursTheLimit(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // The numbers differ in length to tell numeric sorting from text sorting: as text, 999
        // would come first and 1,000,000 would fall behind 300.
        int[] scores = [300, 1_000_000, 0, 999, 45_000];
        for (var i = 0; i < scores.Length; i++)
        {
            // Each score has an account of its own, whose user name must equal the Id in the
            // record or the save is refused.
            var token = await server.SignUpAsync("p" + i);
            using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("p" + i, "Song", "1", scores[i]));
            Assert.Equal(201, (int)r.StatusCode);
        }

        var top3 = await server.RankingAsync(3);

        Assert.Equal([1_000_000L, 45_000L, 999L], top3.Select(r => r.GetProperty("Score").GetInt64()));
        Assert.All(top3, r => Assert.False(string.IsNullOrEmpty(r.GetProperty("objectId").GetString())));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AnAccountCreatesAtMostItsShareOfRecordsOutsideHighScoreAndStillKeepsItsScores(string store)
    {
        await using var server = await TestServer.StartAsync(store, o => o.RecordsPerUser = 3);
        var token = await server.SignUpAsync("alice");
        var other = await server.SignUpAsync("bob");
        // The limit of 3 counts across classes. Notes, Notes and Other use it up, so Third is
        // refused although it would be the first record of its class, and so is the last Notes.
        string[] classes = ["Notes", "Notes", "Other", "Third", "Notes"];
        var statuses = new List<int>();
        var ids = new List<string>();
        foreach (var c in classes)
        {
            using var r = await server.SendAsync(HttpMethod.Post, "classes/" + c, token, """{"text":"x"}""");
            statuses.Add((int)r.StatusCode);
            var body = await TestServer.Json(r);
            // Only successful creates return an objectId; ids[0] is used further down for the
            // update.
            if (r.StatusCode == System.Net.HttpStatusCode.Created) ids.Add(body.GetProperty("objectId").GetString()!);
            else Assert.Contains("at most 3 records", body.GetProperty("error").GetString());
        }

        Assert.Equal([201, 201, 201, 403, 403], statuses);
        // The refused create must leave nothing behind, not even a record without an answer.
        using (var found = await server.Http.GetAsync("classes/Third"))
            Assert.Empty((await TestServer.Json(found)).GetProperty("results").EnumerateArray());
        // An account at its limit can still change what it has, since an update adds no record.
        using (var update = await server.SendAsync(HttpMethod.Put, "classes/Notes/" + ids[0], token, """{"text":"y"}"""))
            Assert.Equal(200, (int)update.StatusCode);
        // High scores stay outside the count, so a full account can still save them.
        using (var score = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "0", 1)))
            Assert.Equal(201, (int)score.StatusCode);
        // The limit belongs to the account and not to the class or the server: bob can still add
        // to Notes.
        using (var others = await server.SendAsync(HttpMethod.Post, "classes/Notes", other, """{"text":"x"}"""))
            Assert.Equal(201, (int)others.StatusCode);
    }

    /// <summary>
    /// Two rows put SQL syntax into the sort key, and two give a limit that is zero or not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("order=-Score;DROP TABLE records&limit=5")]
    [InlineData("order=-Score')&limit=5")]
    [InlineData("order=-Score&limit=0")]
    [InlineData("order=-Score&limit=ten")]
    public async Task FindRefusesUnsafeOrderKeysAndBadLimits(string query)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        using var r = await server.Http.GetAsync("classes/HighScore?" + query);

        Assert.Equal(400, (int)r.StatusCode);
        // The ranking must still answer after the refused query, which it could not do if the
        // injected DROP TABLE had run. It is empty because nothing was saved.
        Assert.Empty(await server.RankingAsync());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ARecordIsCreatedThenUpdatedUnderItsObjectId(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");

        using var created = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "2", 500_000));
        Assert.Equal(201, (int)created.StatusCode);
        var id = (await TestServer.Json(created)).GetProperty("objectId").GetString()!;

        // The owner, title and level stay the same while the score and the shown name change, so
        // both new values must be found under the old id.
        using var updated = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + id, token,
            JsonSerializer.Serialize(TestServer.HighScore("alice", "Song", "2", 700_000, name: "Alice")));
        Assert.Equal(200, (int)updated.StatusCode);

        // Single fails on two rows as well as on none, so an update that added a second record
        // would be caught.
        var row = Assert.Single(await server.RankingAsync());
        Assert.Equal(id, row.GetProperty("objectId").GetString());
        Assert.Equal(700_000, row.GetProperty("Score").GetInt64());
        Assert.Equal("Alice", row.GetProperty("Name").GetString());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task PlainClassesKeepEveryRecordAndTheirValues(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");

        foreach (var n in new[] { 2.5, -1.0, 10.0 })
        {
            // The same account saves the same text three times. Unlike high scores, such records
            // must not be merged, so all three are expected back.
            using var r = await server.PostAsync("classes/Note", token, new { Text = "same", N = n });
            Assert.Equal(201, (int)r.StatusCode);
        }
        using var found = await server.Http.GetAsync("classes/Note?order=-N");
        var results = (await TestServer.Json(found)).GetProperty("results").EnumerateArray().ToList();

        // A negative number, a fraction and a two-digit number show that the order is numeric: as
        // text, 2.5 would come before 10.
        Assert.Equal([10.0, 2.5, -1.0], results.Select(r => r.GetProperty("N").GetDouble()));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task SavesNeedAValidSession(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");
        using var created = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "0", 10));
        var id = (await TestServer.Json(created)).GetProperty("objectId").GetString();
        // Valid apart from the session, and with a score of 20, so a save that slipped through
        // would change the stored 10.
        var body = JsonSerializer.Serialize(TestServer.HighScore("alice", "Song", "0", 20));

        // The last entry is a real token with one character added, so a check that compared only
        // the beginning would let it pass.
        foreach (var bad in new string?[] { null, "", "not-a-token", token + "x" })
        {
            using var post = await server.SendAsync(HttpMethod.Post, "classes/HighScore", bad, body);
            using var put = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + id, bad, body);
            Assert.Equal(401, (int)post.StatusCode);
            Assert.Equal(401, (int)put.StatusCode);
        }
        Assert.Equal(10, Assert.Single(await server.RankingAsync()).GetProperty("Score").GetInt64());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task NobodyWritesInAnotherPlayersName(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var alice = await server.SignUpAsync("alice");
        var mallory = await server.SignUpAsync("mallory");
        using var created = await server.PostAsync("classes/HighScore", alice, TestServer.HighScore("alice", "Song", "0", 10));
        var id = (await TestServer.Json(created)).GetProperty("objectId").GetString();

        // The body names mallory herself, so the refusal can only come from the record belonging
        // to alice.
        using var overwrite = await server.SendAsync(HttpMethod.Put, "classes/HighScore/" + id, mallory,
            JsonSerializer.Serialize(TestServer.HighScore("mallory", "Song", "0", 999_999)));
        // The reverse case: mallory's session is valid and the record would be new, but its Id
        // names another player.
        using var impersonate = await server.PostAsync("classes/HighScore", mallory, TestServer.HighScore("alice", "Song", "0", 999_999));
        // An unknown id answers 404 and not 403, as there is no owner to compare with.
        using var missing = await server.SendAsync(HttpMethod.Put, "classes/HighScore/nosuchrecord", mallory,
            JsonSerializer.Serialize(TestServer.HighScore("mallory", "Song", "0", 5)));

        Assert.Equal(403, (int)overwrite.StatusCode);
        Assert.Equal(403, (int)impersonate.StatusCode);
        Assert.Equal(404, (int)missing.StatusCode);
        // Both refused writes carried 999,999 points, so either one would show as a changed score
        // or a second row.
        var row = Assert.Single(await server.RankingAsync());
        Assert.Equal(("alice", 10L), (row.GetProperty("Id").GetString(), row.GetProperty("Score").GetInt64()));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task TextsWithQuotesAndSemicolonsComeBackLiterally(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // Holds a single quote, double quotes, a semicolon and an SQL comment mark. It serves as
        // user name, Id and shown name at once, so it passes through both account and record
        // storage.
        const string name = "O'Brien \"DJ\"; --";
        // Has to be in the test catalogue, or the save would be refused for its title before the
        // text was ever stored.
        const string title = TestServer.HostileTitle;
        var token = await server.SignUpAsync(name);

        using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore(name, title, "1", 12345, name: name));
        Assert.Equal(201, (int)r.StatusCode);

        // The values are compared after a full round trip, so any quote that was doubled, escaped
        // or dropped on the way would fail the test.
        var row = Assert.Single(await server.RankingAsync());
        Assert.Equal(title, row.GetProperty("Title").GetString());
        Assert.Equal(name, row.GetProperty("Name").GetString());
        Assert.Equal(name, row.GetProperty("Id").GetString());
    }
}
