/*
 * Follows offset, speed, song and replay from command-line options into a PlayRequest, and checks
 * that the player's stored settings survive. Most tests write a settings file and a chart into the
 * inherited folder, parse options that name that folder, and call WindowPlay.Prepare or run the
 * whole app. GameSetting is static state which Prepare and the tests share, so settings must be
 * written before Prepare is called. The last test instead drives a PlayHarness through a retry and
 * looks at the new controller.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Tests.Data;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>What reaches the play scene, and what must not reach the player's settings.</summary>
public sealed class PlayRequestTests : SettingsFolder
{
    /// <summary>
    /// Taps at 1 s and 1.5 s, in lanes 1 and 5.
    /// </summary>
    private const string TwoTaps = "96,192,1000,1,0,0:0:0:0:\n352,192,1500,1,0,0:0:0:0:";

    /// <summary>
    /// Offset and speed differ from the values passed as options or in the replay below, so an
    /// assert can tell which source won.
    /// </summary>
    private static readonly SaveData PlayerSettings = new()
    {
        userId = "player-1", playerName = "Ada", timingOffset = 0.05f, highSpeed = 1.5f, firstUse = false,
    };

    private string WriteChart()
    {
        var file = Path.Combine(folder, "check.osu");
        File.WriteAllText(file, PlayHarness.Chart(TwoTaps, 120));
        return file;
    }

    /// <summary>
    /// Returns the bytes read back from disk. Comparing bytes also catches a rewrite that keeps the
    /// values but changes the format.
    /// </summary>
    private byte[] WriteSettings()
    {
        File.WriteAllText(SettingsFile, GameSetting.ToSettingsJson(PlayerSettings));
        return File.ReadAllBytes(SettingsFile);
    }

    [Fact]
    public void A_headless_chart_check_with_offset_and_speed_leaves_the_settings_file_byte_for_byte()
    {
        var before = WriteSettings();
        var (options, _) = Pulsovar.AppOptions.Parse(["--headless", "--auto", "--play", WriteChart(), "--offset", "0.3", "--speed", "2", "--data", folder]);

        // Exit code 0 comes first: a run that failed early would leave the file unchanged too and
        // prove nothing.
        Assert.Equal(0, new Pulsovar.GameApp(options!).Run());

        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    [Fact]
    public void A_window_play_with_offset_and_speed_plays_them_and_a_later_save_keeps_the_players_own()
    {
        var before = WriteSettings();
        var (options, _) = Pulsovar.AppOptions.Parse(["--auto", "--play", WriteChart(), "--offset", "0.3", "--speed", "2", "--data", folder]);

        var request = Pulsovar.WindowPlay.Prepare(options!, TextWriter.Null, out _)!;
        // The copy made by "with" shares this chart object, so the notes that the scene fills in
        // can be inspected here after the play.
        var chart = request.Chart!;
        var line = ChartCheck.Play(request with { SkipVideos = true }, 1080, 1920, null);
        // Whatever saves the settings next (the first-use registration, the result screen) writes the player's values.
        GameSetting.Save();

        Assert.StartsWith("result perfect=2 ", line);
        Assert.Equal((0.3f, 2f), (request.TimingOffset, request.HighSpeed));
        // The note at 1 s plus the offset of 0.3 s. The object checked next shows that the scene
        // used this very chart.
        Assert.Equal(1.3f, chart.Notes[0].time, 4);
        Assert.NotNull(chart.Notes[0].obj);
        // The options live in the request alone. Had they been put into GameSetting.data, the Save
        // above would have written 0.3 and 2 to the file.
        Assert.Equal((0.05f, 1.5f), (GameSetting.data!.timingOffset, GameSetting.data.highSpeed));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    [Fact]
    public void A_window_play_of_a_game_song_is_that_songs_play_as_if_picked_in_song_select()
    {
        WriteSettings();
        var entry = Catalogue.Load()[3];
        var (options, _) = Pulsovar.AppOptions.Parse(["--song", entry.title, "--level", "2", "--data", folder]);

        var request = Pulsovar.WindowPlay.Prepare(options!, TextWriter.Null, out _)!;

        Assert.Equal(entry.number, request.Infomation!.number);
        // Prepare must also leave the title, level and song entry in GameSetting, not just in the
        // request it returns.
        Assert.Equal((entry.title, 2, entry.number), (GameSetting.title, GameSetting.level, GameSetting.infomation!.number));
    }

    [Fact]
    public void Without_options_a_window_play_takes_offset_and_speed_from_the_players_settings()
    {
        WriteSettings();
        var (options, _) = Pulsovar.AppOptions.Parse(["--play", WriteChart(), "--data", folder]);

        var request = Pulsovar.WindowPlay.Prepare(options!, TextWriter.Null, out _)!;

        Assert.Equal((0.05f, 1.5f, false), (request.TimingOffset, request.HighSpeed, request.Auto));
    }

    [Fact]
    public void A_window_play_of_a_kept_replay_watches_its_touches_with_its_offset_and_speed()
    {
        WriteSettings();
        var replay = Path.Combine(folder, "kept.txt");
        // The two header lines carry the offset and speed, which must win over the stored 0.05 and
        // 1.5. The other four lines are the events counted below; 1.02 is the first tap at 1 s
        // plus the offset of 0.02.
        File.WriteAllText(replay, "# offset: 0.02\n# speed: 3\n1.02,0,L0,300,began\n1.07,0,L0,300,ended\n1.52,0,L5,300,began\n1.57,0,L5,300,ended\n");
        var (options, _) = Pulsovar.AppOptions.Parse(["--touches", replay, "--play", WriteChart(), "--data", folder]);

        var request = Pulsovar.WindowPlay.Prepare(options!, TextWriter.Null, out _)!;

        Assert.Equal((0.02f, 3f, false), (request.TimingOffset, request.HighSpeed, request.Auto));
        Assert.Equal(4, request.Replay!.Count);
        // A replay file that does not exist gives no request, and exit code 2 through the out
        // parameter.
        var (bad, _) = Pulsovar.AppOptions.Parse(["--touches", Path.Combine(folder, "missing.txt"), "--play", WriteChart(), "--data", folder]);
        Assert.Null(Pulsovar.WindowPlay.Prepare(bad!, TextWriter.Null, out var code));
        Assert.Equal(2, code);
    }

    /// <summary>
    /// The test compares against "result screen"; another string takes the pause window's path.
    /// </summary>
    public static TheoryData<string> WaysToPlayAgain => new() { "result screen", "pause window" };

    [Theory]
    [MemberData(nameof(WaysToPlayAgain))]
    public void Playing_again_starts_the_same_chart_afresh(string way)
    {
        // The music outlasts the last tap at 1.5 s by one second, so the result screen comes soon.
        using var play = PlayHarness.Start(TwoTaps, auto: true, musicSeconds: 2.5);
        var first = play.Play;
        if (way == "result screen")
        {
            // The result screen loads its sounds in the background: on a busy machine that takes wall time, not frames.
            Assert.True(play.RunUntilLoaded(() => play.Host.Runtime.Scenes.ActiveSceneName == GameController.ResultScene));
            // Enter is held for two frames so that the press is noticed, then released so that it
            // is not still down in the new play.
            play.Host.PressKey(Key.Enter);
            play.Run(2);
            play.Host.ReleaseKey(Key.Enter);
        }
        else
        {
            // Past the first tap at 1 s, so the old controller already holds a judgement that must
            // not carry over.
            play.RunUntil(1.2f);
            first.ReloadScene();
        }
        // The result screen's retry waits for its long entry video.
        Assert.True(play.RunUntilLoaded(() => ChartCheck.FindController(play.Host.Runtime) is { } c && c != first));
        // The wait ended on a controller other than the first one. The asserts below need that new
        // instance, since the old one keeps its counts.
        var again = ChartCheck.FindController(play.Host.Runtime)!;
        play.Run(1);

        Assert.Equal(GameScene.Name, play.Host.Runtime.Scenes.ActiveSceneName);
        Assert.True(again.autoMode);
        Assert.Equal(2, again.notes.Length);
        Assert.All(again.notes, n => Assert.Equal(0, n.judge));
        Assert.Equal((0, 0), (again.perfect, again.queCount));
        // Still 1 s, so starting again has not shifted the note times a second time.
        Assert.Equal(1f, again.notes[0].time, 4);
    }
}
