/*
 * Tests the high-score boards, one for each pair of title and level, together with the limits that
 * keep one client from filling them. The catalogue tests save over HTTP and expect 400 for any
 * title or level outside the known set. The large fetch test writes straight to the store, works
 * out the expected top 21 of each board in memory, and compares that with one perGroup query. The
 * sign-up test replaces the server's clock, so time moves only when the test moves it.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Pulsovar.Server.Records;
using Pulsovar.Server.Storage;

namespace Pulsovar.Server.Tests;

/// <summary>The boards of every song and level: what may be stored in them, and the fetch of all of them at once.</summary>
public class RankingBoardsTests
{
    /// <summary>
    /// With perGroup the limit counts rows in each board and not in the whole answer, so this query
    /// returns up to 21 times the number of boards.
    /// </summary>
    private const string PerSong = "classes/HighScore?order=-Score&perGroup=Title,Level&limit=21";

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task TitlesOutsideTheCatalogueAreRefusedSoOneAccountCannotCrowdTheBoards(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");
        using (var real = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Song", "0", 10)))
            Assert.Equal(201, (int)real.StatusCode);

        // Twenty chunks of 100 run side by side while each chunk sends its requests in turn, so at
        // most twenty are in flight.
        var made = await Task.WhenAll(Enumerable.Range(0, 2000).Chunk(100).Select(async chunk =>
        {
            var statuses = new List<int>();
            foreach (var i in chunk)
            {
                using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", "Made up " + i, "0", 1_000_000));
                statuses.Add((int)r.StatusCode);
                if (i == 0) Assert.Contains("not a song", (await TestServer.Json(r)).GetProperty("error").GetString());
            }
            return statuses;
        }));

        Assert.All(made.SelectMany(s => s), s => Assert.Equal(400, s));
        // The invented titles carried 1,000,000 points, so any that had been stored would stand
        // beside or above the single score of 10.
        Assert.Equal(10, Assert.Single(await server.RankingAsync()).GetProperty("Score").GetInt64());
    }

    /// <summary>
    /// Each row changes one thing in the valid pair "Song" and "0": a level past 2, an empty level,
    /// the letter case, or a trailing space.
    /// </summary>
    [Theory]
    [InlineData("Song", "3")]
    [InlineData("Song", "")]
    [InlineData("song", "0")]
    [InlineData("Song ", "0")]
    public async Task OnlyTheCataloguesExactTitlesAndTheThreeLevelsAreKept(string title, string level)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var token = await server.SignUpAsync("alice");

        using var r = await server.PostAsync("classes/HighScore", token, TestServer.HighScore("alice", title, level, 10));

        Assert.Equal(400, (int)r.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ThePerSongFetchReturnsEverySongsTop21AmongFortyThousandScores(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var groups = TestServer.Titles.SelectMany(t => new[] { "0", "1", "2" }.Select(l => (title: t, level: l))).ToArray();
        // The fixed seed gives the same scores on every run, so a failure can be repeated.
        var random = new Random(7);
        // Unique scores, so each board's top 21 is one set whatever the tie order.
        var scores = Enumerable.Range(0, 1_000_001).OrderBy(_ => random.Next()).Take(40_000).ToArray();
        var expected = new List<(string title, string level, long score)>();
        await Parallel.ForAsync(0, scores.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            // The remainder picks the board and the quotient the owner. With 6 boards, i = 13
            // would give board 1 and owner2. No owner gets two scores on one board, so
            // InsertOrMergeAsync has nothing to merge and all 40,000 stay.
            var (title, level) = groups[i % groups.Length];
            var owner = "owner" + i / groups.Length;
            var data = JsonSerializer.Serialize(TestServer.HighScore(owner, title, level, scores[i]));
            // Goes past HTTP, so the made-up owners need neither an account nor a session.
            await server.Store.InsertOrMergeAsync("id" + i, new RecordWrite("HighScore", owner, data, HighScoreRules.DedupeKey(title, level), scores[i]),
                1_000 + i, ct);
            // Up to sixteen bodies run at once and List is not thread-safe, so adding needs the
            // lock.
            lock (expected) expected.Add((title, level, scores[i]));
        });
        // Both lists are sorted before they are compared, so the test fixes which rows come back
        // but not their order.
        var best = expected.GroupBy(e => (e.title, e.level))
            .SelectMany(g => g.OrderByDescending(e => e.score).Take(21))
            .Order().ToList();

        using var r = await server.Http.GetAsync(PerSong);
        Assert.Equal(200, (int)r.StatusCode);
        var rows = (await TestServer.Json(r)).GetProperty("results").EnumerateArray()
            .Select(e => (e.GetProperty("Title").GetString()!, e.GetProperty("Level").GetString()!, e.GetProperty("Score").GetInt64()))
            .ToList();

        // Holds only while each board has at least 21 scores. 40,000 scores allow up to 1,904
        // boards, which at three levels means 634 titles.
        Assert.Equal(groups.Length * 21, rows.Count);
        Assert.Equal(best, rows.Order().ToList());
        // The one global list the same stored scores give is no substitute: it misses most boards' rows.
        var global = await server.RankingAsync(2000);
        Assert.True(global.Count(e => e.GetProperty("Title").GetString() == "Song 0" && e.GetProperty("Level").GetString() == "0") < 21);
    }

    /// <summary>
    /// Apart from the missing limit, each row departs from PerSong in one point: a grouping without
    /// Level, ascending order, another sort key, or another class.
    /// </summary>
    [Theory]
    [InlineData("classes/HighScore?order=-Score&perGroup=Title")]
    [InlineData("classes/HighScore?order=Score&perGroup=Title,Level")]
    [InlineData("classes/HighScore?order=-Name&perGroup=Title,Level")]
    [InlineData("classes/Note?order=-Score&perGroup=Title,Level")]
    public async Task PerGroupTakesOnlyTheBoardsGrouping(string query)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        using var r = await server.Http.GetAsync(query);

        Assert.Equal(400, (int)r.StatusCode);
        Assert.Contains("perGroup", (await TestServer.Json(r)).GetProperty("error").GetString());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task SignUpsFromOneAddressAreLimitedWithAMessage(string store)
    {
        // The clock stands still between changes, so the result does not depend on how fast the
        // machine runs.
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(store, o =>
        {
            o.Clock = clock;
            o.SignUpsPerMinute = 3;
            o.SignUpsPerDay = 5;
        });

        async Task<int> SignUp(int i)
        {
            using var r = await server.Http.PostAsJsonAsync("users", new { username = "player" + i, password = "correct horse" });
            if ((int)r.StatusCode == 429) Assert.Contains("too many sign-ups", (await TestServer.Json(r)).GetProperty("error").GetString());
            return (int)r.StatusCode;
        }

        var burst = await Task.WhenAll(Enumerable.Range(0, 8).Select(SignUp));
        // Eight sign-ups at the same instant meet the limit of three a minute, and which three
        // succeed is left open.
        Assert.Equal((3, 5), (burst.Count(s => s == 201), burst.Count(s => s == 429)));
        // The minute limit is free again, but three of the day's five are used, so two more pass
        // and the third is refused by the day limit. The five refused earlier cannot have counted,
        // or none would pass here.
        clock.Now += TimeSpan.FromMinutes(2);
        var later = new[] { await SignUp(10), await SignUp(11), await SignUp(12) };
        Assert.Equal([201, 201, 429], later);
        // Now more than a day after the last successful sign-up, so the day limit is free again
        // too.
        clock.Now += TimeSpan.FromDays(1);
        Assert.Equal(201, await SignUp(13));
    }
}
