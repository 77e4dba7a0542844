/*
 * Loads the result scene with a chosen score, level and stored best, then checks its labels, voice
 * comment, saved record, points, ranking status and exits. The screen takes its input from static
 * fields of GameSetting and HighScoreSystem, which the constructor fills and Open completes just
 * before loading. Anything else a test varies, such as the artwork, the voice pack or a running
 * ranking, therefore has to be set before Open is called. Passing a best of 999,999 keeps a lower
 * score off the record path.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Tests.Online;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The result screen: what it shows, records, awards and says, and its two ways out.</summary>
public sealed class ResultScreenTests : IDisposable
{
    private const string Song = "Neon Causeway";
    private readonly ScreenRig rig = new();

    public ResultScreenTests()
    {
        // The rig field is built before this body runs, and its constructor sets both data fields
        // to null, so they can only be filled from here on.
        GameSetting.data = new SaveData { userId = OnlineRig.Me, pass = OnlineRig.MyPassword, playerName = "Me", firstUse = false, point = 10 };
        HighScoreSystem.data = new HighScoreData();
        GameSetting.infomation = new MusicInfomation { number = 0, title = Song, artwork = Song, feat = "Vela", level = [4, 9, 12] };
        GameSetting.title = Song;
        (GameSetting.perfect, GameSetting.great, GameSetting.good, GameSetting.bad, GameSetting.miss) = (100, 20, 3, 2, 1);
        (GameSetting.maxCombo, GameSetting.mashCount) = (77, 9);
    }

    public void Dispose()
    {
        // This field is static and outlives the test, so the song is cleared to keep it from
        // reaching the next one.
        GameSetting.infomation = null;
        rig.Dispose();
    }

    /// <summary>
    /// Puts the best into the slot of this level and song number, and gives the song the same
    /// number so that the screen looks up that slot. The single frame after loading lets the
    /// screen's first update run before a test reads it.
    /// </summary>
    private ResultSystem Open(int score, int level = 1, int best = 0, int number = 0)
    {
        GameSetting.score = score;
        GameSetting.level = level;
        GameSetting.infomation!.number = number;
        HighScoreSystem.data!.ForLevel(level)[number] = best;
        rig.Host.LoadScene(ResultScene.Name);
        rig.Host.RunFrame();
        return rig.Find<ResultSystem>();
    }

    /// <summary>A ranking component on the fake backend, as the title leaves it, with its fetch done.</summary>
    private RankingSystem StartRanking()
    {
        // The account has to exist on the fake backend before the ranking component starts with
        // the same id and password.
        rig.Online.Fake.AddUser(OnlineRig.Me, OnlineRig.MyPassword);
        return rig.Online.StartRanking();
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 699,999 still gives voice 0, 700,000 and 799,999
    /// give 1, and 800,000 gives 2.
    /// </summary>
    [Theory]
    [InlineData(699_999, 0, "ganbaro")]
    [InlineData(700_000, 1, "yatta")]
    [InlineData(799_999, 1, "yatta")]
    [InlineData(800_000, 2, "sugoi")]
    public void The_score_picks_the_comment_when_it_is_no_record(int score, int voice, string line)
    {
        var result = Open(score, best: 999_999);
        Assert.Equal(voice, result.voiceNum);
        Assert.Contains(line, rig.LogLines);
        Assert.False(result.highScoreText!.ActiveSelf);
        Assert.Equal("999999", result.highScoreObj!.text);
    }

    /// <summary>
    /// A record needs a score of at least the best, not above it, so even 0 against an empty slot
    /// counts and gives voice 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(812_000, 812_000)]
    public void A_score_equal_to_the_best_is_a_record_that_leaves_the_slot_and_rewrites_the_file(int score, int best)
    {
        var file = Path.Combine(rig.Folder, "highScoreData.json");
        // The slot's value does not change here, so the file is emptied first; finding the list in
        // it afterwards shows that it was written again.
        File.WriteAllText(file, "");
        var result = Open(score, best: best);
        Assert.Equal(3, result.voiceNum);
        Assert.True(result.highScoreText!.ActiveSelf);
        Assert.Contains("HighScore!", rig.LogLines);
        Assert.Equal(best, HighScoreSystem.data!.Best(0, 1));
        // Level 1 is saved under highScoreNormal and song 0 is its first entry, so the best
        // follows directly after the bracket.
        Assert.Contains("\"highScoreNormal\":[" + best, File.ReadAllText(file));
    }

    [Fact]
    public void A_new_best_is_stored_while_the_label_keeps_the_best_before_this_play()
    {
        var result = Open(905_000, level: 2, best: 700_000, number: 4);
        // The label must take its text from the old best, 700,000, although the stored slot and
        // highScore already hold 905,000.
        Assert.Equal("700000", result.highScoreObj!.text);
        Assert.Equal(905_000, HighScoreSystem.data!.Best(4, 2));
        Assert.Equal(905_000, result.highScore);
        Assert.Equal(("905000", "100", "20", "3", "2", "1", "77", "9"), (result.scoreObj!.text, result.perfectObj!.text, result.greatObj!.text,
            result.goodObj!.text, result.badObj!.text, result.missObj!.text, result.comboObj!.text, result.mashObj!.text));
        // Level 2 picks the third entry of the song's levels 4, 9 and 12.
        Assert.Equal((Song, "feat.Vela", 12), (result.titleObj!.text, result.featObj!.text, result.levelObj!.num));
        Assert.True(result.rank!.ImageS!.ActiveSelf);
    }

    /// <summary>
    /// The expected points fit the score divided by 10,000 and scaled by 1, 1.5 or 2: 850,000 gives
    /// 85, then 127.5 cut to 127, then 170. With the 10 points from the constructor the totals are
    /// 95, 137 and 180.
    /// </summary>
    [Theory]
    [InlineData(0, 85)]
    [InlineData(1, 127)]
    [InlineData(2, 170)]
    public void Points_follow_the_difficulty_and_are_saved(int level, int points)
    {
        var result = Open(850_000, level, best: 999_999);
        Assert.Equal(10 + points, GameSetting.data!.point);
        Assert.Equal((10 + points).ToString(System.Globalization.CultureInfo.InvariantCulture), result.pointObj!.text);
        Assert.Contains("\"point\":" + (10 + points), File.ReadAllText(Path.Combine(rig.Folder, "savedata.json")));
    }

    [Fact]
    public void The_point_total_stops_at_its_largest_value()
    {
        // The total starts 5 below the limit and this score earns more than that, so a plain
        // addition would wrap round to a negative number.
        GameSetting.data!.point = int.MaxValue - 5;
        Open(1_000_000, level: 2);
        Assert.Equal(int.MaxValue, GameSetting.data.point);
    }

    /// <summary>
    /// The title is the same in each row, so it is song number 7, at either level, that makes the
    /// play count.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 1)]
    [InlineData(7, 2, 1)]
    [InlineData(6, 2, 0)]
    public void Every_result_of_the_special_song_counts_one_play(int number, int level, int plays)
    {
        Open(500_000, level, best: 999_999, number: number);
        Assert.Equal(plays, GameSetting.data!.glimtidePlayCount);
    }

    [Fact]
    public void A_record_that_enters_the_online_ranking_plays_the_rank_in_comment_and_says_it_is_on_its_way()
    {
        StartRanking();
        var result = Open(880_000);
        Assert.Equal(4, result.voiceNum);
        // The score also beats the empty best, so both lines are logged in this order, but the
        // rank-in voice 4 wins over the record voice 3.
        Assert.Equal(["HighScore!", "RankIn"], rig.LogLines.Where(l => l is "HighScore!" or "RankIn"));
        Assert.Equal(ResultSystem.SendingText, result.rankingStatus!.text);
        // The save finishes some time after the screen opens, so the success line is awaited
        // before the request is read; Single also shows that just one was sent.
        rig.Online.WaitForLine("データの保存に成功しました");
        Assert.Equal(880_000, (int)rig.Online.Fake.Saves.Single().Json["Score"]!);
    }

    [Fact]
    public void Without_a_reachable_ranking_the_screen_says_so_in_one_line_and_keeps_its_decisions()
    {
        // The failing answer is in place before the ranking starts, so its first fetch already
        // meets it, and the usual wait for a fetched list has to be turned off.
        rig.Online.Fake.Override = r => (503, FakeBackend.Error("down"));
        var ranking = rig.Online.StartRanking(waitForFetch: false);
        rig.Online.Settle();
        Assert.False(ranking.haveRanking);

        var result = Open(880_000);
        // With no list fetched every score counts as ranked in; the send fails later and is logged.
        Assert.Equal(4, result.voiceNum);
        Assert.Equal(ResultSystem.OfflineText, result.rankingStatus!.text);
        rig.Online.WaitForLine("データの保存に失敗しました");
        // The failed send goes to the log only and must not replace the status text.
        Assert.Equal(ResultSystem.OfflineText, result.rankingStatus.text);
    }

    [Fact]
    public void The_comment_plays_once_the_exit_video_has_uncovered_the_screen_in_the_current_voice_pack()
    {
        // A score of 750,000 gives voice 1, so pack 1 has to load Voice/1/Result1 into the second
        // voice source.
        GameSetting.data!.voicePack = 1;
        var result = Open(750_000, best: 999_999);
        var voice = result.voice[1]!;
        Assert.Same(ClipBank.Get("Voice/1/Result1"), voice.clip);
        // Guards the check above, which would prove nothing if both packs shared one clip.
        Assert.NotSame(ClipBank.Get("Voice/0/Result1"), voice.clip);
        Assert.False(voice.isPlaying);
        rig.WaitUncovered();
        Assert.True(voice.isPlaying);
        Assert.All(result.voice.Where(v => v != voice), v => Assert.False(v!.isPlaying));
    }

    [Fact]
    public void The_first_button_pressed_leaves_and_the_other_does_nothing_more()
    {
        var result = Open(500_000, best: 999_999);
        rig.WaitUncovered();
        rig.Tap("RetryButton");
        var ope = result.ope;
        Assert.NotNull(ope);
        Assert.True(result.videoInLong!.isPlaying);
        rig.Tap("MusicSelectButton");
        // The same load operation after the second tap shows that no other scene change was
        // started.
        Assert.Same(ope, result.ope);
        Assert.False(result.videoInShort!.GameObject.ActiveSelf);
        rig.RunUntilScene(GameScene.Name);
    }

    [Fact]
    public void Escape_goes_back_to_song_select()
    {
        Open(500_000, best: 999_999);
        rig.WaitUncovered();
        rig.Press(Key.Escape);
        rig.RunUntilScene(GameController.SongSelectScene);
    }

    [Theory]
    [InlineData(Song, true)]
    [InlineData("No Such Picture", false)]
    public void The_songs_picture_shows_and_a_missing_one_leaves_its_slot_empty(string artwork, bool shown)
    {
        GameSetting.infomation!.artwork = artwork;
        var result = Open(500_000, best: 999_999);
        // Without a picture the image is disabled as well as left without a sprite.
        Assert.Equal(shown, result.artWork!.sprite != null);
        Assert.Equal(shown, result.artWork.Enabled);
    }
}
