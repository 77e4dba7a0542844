/*
 * Plays the game through its real scenes, from title and menu to song select, play and result,
 * pressing what a player would press. The static helpers each cover one stretch and leave the next
 * scene ready, so they must be called in that order, with PickTheSong before StartTheSong. Scenes
 * pass their state on through the static GameSetting and the files in the rig's folder, and
 * Restart is used to see what survives in those files. One test uses the server started here, and
 * the other points the rig at an address where no ranking server answers.
 */
using System.Net.Http;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;
using Pulsovar.Server;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>
/// The game from title to result and back on a fresh data folder, by the screens' own buttons and keys: with
/// our ranking server on a fresh database, and with no ranking server to reach.
/// </summary>
public sealed class EndToEndTests : IAsyncLifetime
{
    // The shortest song of the catalogue, on Easy.
    private const string Song = "Gravity Well";
    private const int Level = 0;

    private readonly string serverFolder = Directory.CreateTempSubdirectory("pv-e2e-server-").FullName;
    private WebApplication? server;
    private string url = "";

    public async Task InitializeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        (server, url) = await ServerHost.StartAsync(Path.Combine(serverFolder, "ranking.db"), cts.Token);
    }

    public async Task DisposeAsync()
    {
        if (server != null)
        {
            // The server is stopped before the folder is deleted because its database file lives
            // there. A file still in use only leaves the folder behind.
            await server.StopAsync();
            await server.DisposeAsync();
        }
        try { Directory.Delete(serverFolder, true); } catch (IOException) { }
    }

    private static void PassTheTitle(ScreenRig rig)
    {
        rig.Host.LoadScene(TitleScene.Name);
        var title = rig.Find<TitleSystem>();
        // The key press has to wait until the title shows its prompt. After it, a first-time
        // player gets the naming window and a known one goes to the menu.
        rig.RunUntil(() => title.titleInfo!.ActiveSelf);
        rig.Press(Key.Space);
    }

    private static void EnterName(ScreenRig rig, string name)
    {
        var title = rig.Find<TitleSystem>();
        Assert.True(title.namigWindow!.ActiveSelf);
        // Empties the field without raising its change event, so the name consists only of the
        // characters typed next.
        title.inputField!.SetTextWithoutNotify("");
        rig.Host.Type(name);
        rig.Host.RunFrame();
        rig.Press(Key.Enter);
    }

    /// <summary>From the menu to song select, the song picked, auto play on, and its start.</summary>
    private static MusicSelectSystem StartTheSong(ScreenRig rig)
    {
        rig.WaitUncovered();
        rig.Tap("MusicSelectButton");
        rig.RunUntilScene(GameController.SongSelectScene);
        var select = rig.Find<MusicSelectSystem>();
        rig.WaitUncovered();
        // Song select opens on the title held in GameSetting, which is why PickTheSong must have
        // run before. A wrong selection stops the test here, before a whole song is played.
        Assert.Equal(Song, select.selectedMusicInfomation!.title);
        // Auto play hits each note perfectly, so the score is known in advance: 1000000.
        select.autoPlay = true;
        rig.Press(Key.Enter);
        return select;
    }

    /// <summary>Plays on, as fast as the machine allows, until the result screen is open.</summary>
    private static ResultSystem PlayToTheResult(ScreenRig rig)
    {
        rig.RunUntilScene(GameScene.Name);
        // The limit turns a song that never ends into a failed test. The extra frame after it lets
        // the result scene run once before its component is read.
        Assert.True(rig.Host.RunUntil(() => rig.Scenes.ActiveSceneName == ResultScene.Name, 20_000));
        rig.Host.RunFrame();
        return rig.Find<ResultSystem>();
    }

    private static void PickTheSong()
    {
        GameSetting.title = Song;
        GameSetting.level = Level;
    }

    /// <summary>
    /// The song's number is also its index in the high score arrays. Single throws if the title is
    /// missing from the catalogue or appears twice.
    /// </summary>
    private static int Slot => Catalogue.Load().Single(s => s.title == Song).number;

    private string HighScoreFile(ScreenRig rig) => Path.Combine(rig.Folder, "highScoreData.json");

    [Fact]
    public void A_new_player_registers_plays_retries_and_the_next_start_goes_straight_to_the_menu()
    {
        using var rig = new ScreenRig(url);
        PassTheTitle(rig);
        EnterName(rig, "ミナ");
        rig.RunUntilScene(MenuScene.Name);
        var id = GameSetting.data!.userId;
        // The first-use mark is cleared once the account exists on the server; in the offline test
        // below it stays set.
        Assert.False(GameSetting.data.firstUse);

        PickTheSong();
        StartTheSong(rig);
        var result = PlayToTheResult(rig);
        var score = GameSetting.score;
        Assert.Equal(1_000_000, score);
        // Great plus perfect can equal perfect only when there are no greats, so this one
        // comparison shows that all hits were perfect.
        Assert.Equal((GameSetting.perfect, 0, 0), (GameSetting.great + GameSetting.perfect, GameSetting.good + GameSetting.bad, GameSetting.miss));
        Assert.Equal(GameSetting.perfect.ToString(System.Globalization.CultureInfo.InvariantCulture), result.perfectObj!.text);
        Assert.True(result.rank!.ImageSSS!.ActiveSelf);
        Assert.Equal(4, result.voiceNum);
        Assert.Equal(100, GameSetting.data.point);
        Assert.Contains("\"point\":100", File.ReadAllText(Path.Combine(rig.Folder, "savedata.json")));
        // Builds the expected array of 20 entries, all 0 except the score at the song's slot, so a
        // score written to the wrong slot fails as well.
        Assert.Contains("\"highScoreEasy\":[" + string.Join(",", Enumerable.Range(0, 20).Select(i => i == Slot ? score : 0)) + "]",
            File.ReadAllText(HighScoreFile(rig)));
        // The result screen opens without waiting for the online save, so the server is asked only
        // after the success line.
        rig.WaitForLine("データの保存に成功しました");
        var online = ServerRecords().Single();
        Assert.Equal((id, "ミナ", Song, "0", score), ((string)online["Id"]!, (string)online["Name"]!, (string)online["Title"]!, (string)online["Level"]!, (int)online["Score"]!));

        // The same score again: a record that equals the best rewrites the file and sends nothing new.
        File.WriteAllText(HighScoreFile(rig), "");
        rig.WaitUncovered();
        rig.Tap("RetryButton");
        result = PlayToTheResult(rig);
        // The first play gave voice 4 as a new record, and an equal score gives 3.
        Assert.Equal(3, result.voiceNum);
        Assert.Equal("1000000", result.highScoreObj!.text);
        Assert.Contains("登録しない", rig.LogLines);
        // The file was emptied before the retry, so finding the score proves that it was written
        // again. The commas on both sides match because the song's slot is neither the first nor
        // the last of its array.
        Assert.Contains("," + score + ",", File.ReadAllText(HighScoreFile(rig)));
        Assert.Equal(200, GameSetting.data.point);

        rig.WaitUncovered();
        rig.Tap("MusicSelectButton");
        rig.RunUntilScene(GameController.SongSelectScene);
        var select = rig.Find<MusicSelectSystem>();
        rig.WaitUncovered();
        Assert.Equal((Song, Level), (select.selectedMusicInfomation!.title, select.level));
        // The retry must not have added a second record for the same player and song.
        Assert.Single(ServerRecords());

        rig.Restart();
        rig.Host.LoadScene(TitleScene.Name);
        var title = rig.Find<TitleSystem>();
        rig.RunUntil(() => title.titleInfo!.ActiveSelf);
        rig.Press(Key.Enter);
        Assert.False(title.namigWindow!.ActiveSelf);
        rig.RunUntilScene(MenuScene.Name);
        // After the restart the id and the best score have to come from the files in the rig's
        // folder, and the naming window must stay closed.
        Assert.Equal(id, GameSetting.data!.userId);
        Assert.Equal(score, HighScoreSystem.data!.Best(Slot, Level));
    }

    [Fact]
    public void With_no_ranking_to_reach_a_new_player_plays_on_and_is_asked_again_next_time()
    {
        using var rig = new ScreenRig("http://127.0.0.1:1");
        PassTheTitle(rig);
        EnterName(rig, "Ada");
        var title = rig.Find<TitleSystem>();
        rig.RunUntil(() => title.offlineNotice!.ActiveSelf);
        rig.Tap("PlayOffline");
        rig.RunUntilScene(MenuScene.Name);
        // Playing offline leaves the first-use mark set, so the naming window opens again after
        // the restart at the end of this test.
        Assert.True(GameSetting.data!.firstUse);

        PickTheSong();
        StartTheSong(rig);
        var result = PlayToTheResult(rig);
        Assert.Equal(ResultSystem.OfflineText, result.rankingStatus!.text);
        // The local best is kept although the online save fails, so a player without a connection
        // loses no record on this machine.
        Assert.Equal(1_000_000, HighScoreSystem.data!.Best(Slot, Level));
        rig.WaitForLine("データの保存に失敗しました");
        Assert.DoesNotContain("データの保存に成功しました", rig.LogLines);

        rig.Restart();
        PassTheTitle(rig);
        Assert.True(rig.Find<TitleSystem>().namigWindow!.ActiveSelf);
    }

    private List<JsonObject> ServerRecords()
    {
        // Asks the server over plain HTTP rather than through the game's client, so the check does
        // not depend on the code under test. The trailing slash is trimmed to avoid a double one
        // in the path.
        using var http = new HttpClient();
        var text = http.GetStringAsync(url.TrimEnd('/') + "/classes/HighScore?order=-Score&limit=100").GetAwaiter().GetResult();
        return JsonNode.Parse(text)!["results"]!.AsArray().Select(n => n!.AsObject()).ToList();
    }
}
