/*
 * Drives the ranking component against a fake backend and checks both its in-memory rows and the
 * requests it sends. A test fills rig.Fake.Records first, since StartRanking fetches them, and
 * then calls Offer, which passes a score to SetRanking. The returned bool says whether a send was
 * started, while the reply arrives in later frames, so tests pump with Settle, RunUntil or
 * WaitForLine before they look at saves or added rows. GameSetting and Backend hold static state
 * that the component reads, and xUnit builds a new instance, and so a new rig, for each test case.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Tests.Online;

public sealed class RankingSystemTests : IDisposable
{
    private const string Me = OnlineRig.Me;
    private const string Song = OnlineRig.Song;
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Others' records on the song at Normal, best first: the 20th scores exactly 5000 when there are at least 20.</summary>
    private void OthersOnTheBoard(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Rows 0 to 18 score 9000 down to 8982, row 19 scores 5000, and row 20 onward scores
            // 3980 and falling. The wide gaps on both sides of 5000 let a test place a score just
            // above or below the 20th place.
            var score = i < 19 ? 9000 - i : i == 19 ? 5000 : 4000 - i;
            rig.Fake.Records.Add(FakeBackend.HighScore("other" + i, "n" + i, Song, "1", score, "obj-other" + i));
        }
    }

    private bool Offer(RankingSystem ranking, int playScore, int highScore = 0)
    {
        // The play score reaches SetRanking through the static GameSetting, and only the stored
        // best goes in as an argument. The log is cleared just before the call because SetRanking
        // writes its first line at once, and tests compare the whole log.
        GameSetting.score = playScore;
        rig.ClearLog();
        return ranking.SetRanking(highScore);
    }

    [Fact]
    public void Start_fetches_the_top_of_every_board_once_and_keeps_every_row_across_scene_loads()
    {
        rig.Fake.Records.Add(FakeBackend.HighScore(Me, "Me", Song, "1", 900_000, "objA"));
        // A record with no id, to show how the fetch fills the gap: it comes out below with the
        // text "noId".
        rig.Fake.Records.Add(FakeBackend.HighScore(null, "Ghost", "Other song", "2", 800_000, "objB"));
        rig.Fake.Records.Add(FakeBackend.HighScore("u3", "Rin", Song, "0", 12, "objC"));

        var ranking = rig.StartRanking();
        rig.Host.RunFrame();

        Assert.True(ranking.isCalledOnce);
        Assert.Equal(["Hello RankingSysytem", "データ総数:3"], rig.LogLines);
        var fetches = rig.Fake.Requests.Where(r => r.Method == "GET").ToList();
        // One request covers all boards, because the limit applies per title and level (%2C is an
        // encoded comma). Twenty-one rows is also the smallest board on which a newcomer has to
        // beat the 20th score, as the theory further down shows.
        Assert.Equal("classes/HighScore?order=-Score&perGroup=Title%2CLevel&limit=21", Assert.Single(fetches).Path);
        Assert.Equal(
            [(Song, "1", Me, "Me", "objA", 900_000), ("Other song", "2", "noId", "Ghost", "objB", 800_000), (Song, "0", "u3", "Rin", "objC", 12)],
            ranking.data.Select(r => (r.title, r.level, r.userId, r.uerName, r.objId, r.socre)));

        // Loading an unrelated scene must neither destroy the component nor fill the list again. A
        // second fetch that appended its rows would make the count 6 instead of 3.
        rig.Host.Runtime.Scenes.Register("Next", _ => new GameObject("Other"));
        rig.Host.LoadScene("Next");
        rig.Host.RunFrames(3);
        Assert.Same(ranking, RankingSystem.Find());
        Assert.Equal(3, ranking.data.Count);
    }

    [Fact]
    public void A_failed_fetch_is_not_retried_and_every_result_is_then_sent_as_new()
    {
        // Returning null from Override lets the fake answer in its normal way, so only the GET
        // fails and later sends still work.
        rig.Fake.Override = r => r.Method == "GET" ? (503, FakeBackend.Error("down for maintenance")) : null;

        // The usual wait for the fetch is turned off because this fetch does not succeed. The test
        // waits for the request to go out instead, then settles so that a retry would have time to
        // show up.
        var ranking = rig.StartRanking(waitForFetch: false);
        rig.RunUntil(() => rig.Fake.Requests.Any(r => r.Method == "GET"));
        rig.Settle();

        Assert.False(ranking.haveRanking);
        Assert.Empty(ranking.data);
        Assert.Single(rig.Fake.Requests, r => r.Method == "GET");
        Assert.Equal(["Hello RankingSysytem"], rig.LogLines); // the failure itself leaves no line

        // With an empty list the player has no row and the board has room, so even a modest 1000
        // goes out as a new record.
        Assert.True(Offer(ranking, 1000));
        Assert.Contains("データセット完了", rig.LogLines);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(20, 1, true)] // 20 rows before the new one: any score goes in
    [InlineData(21, 5000, false)] // equal to the 20th is not enough
    [InlineData(21, 5001, true)]
    [InlineData(30, 5000, false)]
    public void A_player_not_on_the_board_is_sent_when_there_is_room_or_the_score_beats_the_20th(int rows, int score, bool sent)
    {
        OthersOnTheBoard(rows);
        var ranking = rig.StartRanking();

        Assert.Equal(sent, Offer(ranking, score));
        // This line is logged whether or not the score is sent, so only the returned bool and the
        // saves tell the two outcomes apart. It is checked before Settle, while no reply has been
        // logged yet.
        Assert.Equal(["データセット完了"], rig.LogLines);
        rig.Settle();

        if (!sent)
        {
            Assert.Empty(rig.Fake.Saves);
            // A refused score leaves the list as fetched. The count is 30 in the last case, so the
            // fake does not trim its answer to the limit in the query.
            Assert.Equal(rows, ranking.data.Count);
            return;
        }
        var save = Assert.Single(rig.Fake.Saves);
        Assert.Equal(("POST", "classes/HighScore"), (save.Method, save.Path));
        Assert.Contains("データの保存に成功しました", rig.LogLines);
        // A successful save appends its row at the end rather than at its rank, so code that reads
        // the list cannot rely on score order after a send. The object id is the one in the
        // backend's reply.
        var added = ranking.data[^1];
        Assert.Equal((Song, "1", Me, "Me", score), (added.title, added.level, added.userId, added.uerName, added.socre));
        Assert.StartsWith("new-", added.objId);
    }

    [Fact]
    public void The_record_sent_holds_the_five_keys_in_order_with_the_better_of_play_and_best()
    {
        GameSetting.level = 2;
        GameSetting.data!.playerName = "Ada \"the\"; Quick";
        var ranking = rig.StartRanking();

        Assert.True(Offer(ranking, playScore: 400_000, highScore: 950_000));
        rig.WaitForLine("データの保存に成功しました");

        var body = Assert.Single(rig.Fake.Saves).Json;
        Assert.Equal(["Name", "Id", "Title", "Level", "Score"], body.Select(p => p.Key));
        Assert.Equal("""{"Name":"Ada \u0022the\u0022; Quick","Id":"6f1c2a9e-8d3b-4c57-a1e0-2b9d4f6e7a13","Title":"Starfall","Level":"2","Score":950000}""",
            body.ToJsonString());
        Assert.Equal("token-" + Me, rig.Fake.Saves[0].Token);
    }

    /// <summary>
    /// The own row holds 700000, and an equal or lower score is no improvement. SetRanking then
    /// stops before it drops the row, so the list keeps the same rows in the same order.
    /// </summary>
    [Theory]
    [InlineData(700_000, 700_000)]
    [InlineData(700_000, 650_000)]
    public void An_own_row_at_least_as_good_sends_nothing_and_keeps_the_list(int own, int best)
    {
        OthersOnTheBoard(3);
        rig.Fake.Records.Add(FakeBackend.HighScore(Me, "Me", Song, "1", own, "objMe"));
        var ranking = rig.StartRanking();
        var before = ranking.data.ToList();

        Assert.False(Offer(ranking, best));
        rig.Settle();

        Assert.Equal(["登録しない"], rig.LogLines);
        Assert.Empty(rig.Fake.Saves);
        Assert.Equal(before, ranking.data);
    }

    /// <summary>
    /// The own 8500 lies below the nineteen rows from 8982 up. Without it the 20th score is 5000,
    /// which 8800 beats, so the existing record is updated by PUT under its own object id instead
    /// of a second one being created.
    /// </summary>
    [Fact]
    public void Beating_an_own_row_inside_the_top_20_updates_that_record_and_swaps_the_row()
    {
        OthersOnTheBoard(25);
        rig.Fake.Records.Insert(5, FakeBackend.HighScore(Me, "Me", Song, "1", 8500, "objMe"));
        var ranking = rig.StartRanking();

        Assert.True(Offer(ranking, 8800));
        Assert.Equal(["データ更新完了"], rig.LogLines);
        // The old row leaves the list as soon as the score is offered, and the new one enters only
        // when the save succeeds. In between, the player has no row at all.
        Assert.DoesNotContain(ranking.data, r => r.userId == Me);

        rig.WaitForLine("データの保存に成功しました");
        var save = Assert.Single(rig.Fake.Saves);
        Assert.Equal(("PUT", "classes/HighScore/objMe"), (save.Method, save.Path));
        var mine = Assert.Single(ranking.data, r => r.userId == Me);
        Assert.Equal(("objMe", 8800), (mine.objId, mine.socre));
        Assert.Same(mine, ranking.data[^1]);
    }

    /// <summary>
    /// 4999 beats the own 100, so the old row is dropped, but the 20th of the remaining 25 rows
    /// scores 5000 and nothing is sent. The log line is the same as for an update that is sent, so
    /// the bool and the empty saves are what matter here.
    /// </summary>
    [Fact]
    public void Beating_an_own_row_outside_the_top_20_drops_the_row_and_sends_nothing()
    {
        OthersOnTheBoard(25);
        rig.Fake.Records.Add(FakeBackend.HighScore(Me, "Me", Song, "1", 100, "objMe"));
        var ranking = rig.StartRanking();

        Assert.False(Offer(ranking, 4999));
        rig.Settle();

        Assert.Equal(["データ更新完了"], rig.LogLines);
        Assert.Empty(rig.Fake.Saves);
        Assert.DoesNotContain(ranking.data, r => r.userId == Me);
        Assert.Equal(25, ranking.data.Count);
    }

    /// <summary>
    /// Sixty high rows on another title or level would fill the board if they were counted, and the
    /// player's own two rows would block the send. The lower-case title shows that titles are
    /// matched by exact case.
    /// </summary>
    [Fact]
    public void Rows_of_other_songs_and_difficulties_never_count()
    {
        for (var i = 0; i < 30; i++)
        {
            rig.Fake.Records.Add(FakeBackend.HighScore("a" + i, "a", "Other song", "1", 999_000, "x" + i));
            rig.Fake.Records.Add(FakeBackend.HighScore("b" + i, "b", Song, "2", 999_000, "y" + i));
        }
        rig.Fake.Records.Add(FakeBackend.HighScore(Me, "Me", Song, "0", 999_999, "mineEasy"));
        rig.Fake.Records.Add(FakeBackend.HighScore(Me, "Me", Song.ToLowerInvariant(), "1", 999_999, "mineLower"));
        var ranking = rig.StartRanking();

        Assert.True(Offer(ranking, 10));
        Assert.Equal(["データセット完了"], rig.LogLines);
        // 30 + 30 + 2 fetched rows. The save is still in flight, so its row is not in the list
        // yet.
        Assert.Equal(62, ranking.data.Count);
    }

    [Theory]
    [InlineData(Me, "データセット完了", true)] // a record without an id is someone else's
    [InlineData("noId", "登録しない", false)] // unless the player's own id is that text
    public void A_record_without_an_id_is_the_players_only_when_the_player_is_noId(string player, string line, bool sent)
    {
        GameSetting.data!.userId = player;
        // The missing id becomes the text "noId" in the list, and own rows are found by comparing
        // that text with the player's id. For the player "noId" the 5000 counts as their own and
        // 4000 does not beat it; for the other player it is one foreign row on a board with room.
        rig.Fake.Records.Add(FakeBackend.HighScore(null, "anon", Song, "1", 5000, "objAnon"));
        var ranking = rig.StartRanking();

        Assert.Equal(sent, Offer(ranking, 4000));
        Assert.Equal([line], rig.LogLines);
    }

    /// <summary>
    /// SetRanking returns true because a send was started, not because it worked. The old row went
    /// at the offer and the new one is added only on success, so a refused PUT leaves the list
    /// empty.
    /// </summary>
    [Fact]
    public void A_failed_save_is_logged_and_the_list_keeps_the_dropped_row_out()
    {
        rig.Fake.Records.Add(FakeBackend.HighScore(Me, "Me", Song, "1", 100, "objMe"));
        rig.Fake.Override = r => r.Method == "PUT" ? (500, FakeBackend.Error("disk full")) : null;
        var ranking = rig.StartRanking();

        Assert.True(Offer(ranking, 200));
        rig.WaitForLine("データの保存に失敗しました");

        Assert.Equal(["データ更新完了", "データの保存に失敗しました"], rig.LogLines);
        Assert.Empty(ranking.data);
    }

    [Fact]
    public void Two_sends_of_one_player_in_flight_leave_one_row_with_the_better_score()
    {
        rig.Fake.CreateObjectId = "objSame"; // the server folds both creates into one record
        var ranking = rig.StartRanking();
        // Replies are held back until SetResult, so both offers are made before either answer is
        // known.
        rig.Fake.Hold = new TaskCompletionSource();

        Assert.True(Offer(ranking, 300));
        // The better of 200 and 250 is sent, though it is lower than the 300 already on its way:
        // the list has no own row yet to compare it with.
        Assert.True(Offer(ranking, 200, highScore: 250)); // no own row yet: sent again as new
        rig.Settle(50);
        rig.Fake.Hold.SetResult();
        rig.RunUntil(() => rig.LogLines.Count(l => l == "データの保存に成功しました") == 2);

        // Both replies carry the same object id, so the second must merge with the first row
        // rather than add another, and 300 has to win over 250.
        var mine = Assert.Single(ranking.data);
        Assert.Equal(("objSame", 300), (mine.objId, mine.socre));
    }

    /// <summary>
    /// The log-in starts with the component and uses the player's id as user name, so a session
    /// exists before the first score is offered. The last check keeps the password out of the log.
    /// </summary>
    [Fact]
    public void A_new_run_logs_the_registered_player_in_before_it_sends()
    {
        var ranking = rig.StartRanking();
        rig.RunUntil(() => rig.Client.CurrentUser != null);

        var login = Assert.Single(rig.Fake.Requests, r => r.Path == "login");
        Assert.Equal(Me, (string)login.Json["username"]!);
        Assert.True(Offer(ranking, 1));
        rig.WaitForLine("データの保存に成功しました");
        Assert.DoesNotContain(rig.LogLines, l => l.Contains(OnlineRig.MyPassword, StringComparison.Ordinal));
    }

    [Fact]
    public void A_send_whose_log_in_is_refused_fails_without_reaching_the_store()
    {
        // The account exists on the backend with a different password, so the stored one is
        // refused at each log-in.
        rig.Fake.AddUser(Me, "another password entirely");
        var ranking = rig.StartRanking();
        rig.Settle();
        Assert.Equal(["Hello RankingSysytem", "データ総数:0"], rig.LogLines); // the refused log-in at start is silent

        // The offer still returns true, and the refusal shows only in the later failure line. With
        // no session the save never reaches the store, which the empty saves confirm.
        Assert.True(Offer(ranking, 1));
        rig.WaitForLine("データの保存に失敗しました");
        rig.Settle();

        Assert.Empty(rig.Fake.Saves);
        Assert.Equal(["データセット完了", "データの保存に失敗しました"], rig.LogLines);
    }

    [Fact]
    public void Without_a_backend_everything_ends_in_the_log()
    {
        // Removes the backend that the rig configured. StartRanking must not wait for a fetch
        // here, as none can succeed.
        Backend.Reset();
        var ranking = rig.StartRanking(waitForFetch: false);
        rig.Host.RunFrames(3);
        Assert.Empty(ranking.data);

        Assert.True(Offer(ranking, 1000));
        Assert.False(ranking.UserRegistration());
        rig.Host.RunFrames(2);

        // Both calls log and return at once, and their failures come in later frames. That is why
        // "False", the result of UserRegistration, stands before the failed save although the save
        // was started first.
        Assert.Equal(["データセット完了", "False", "データの保存に失敗しました", "新規登録に失敗: no ranking backend is configured"], rig.LogLines);
    }
}
