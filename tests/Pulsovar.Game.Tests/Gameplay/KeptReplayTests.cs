using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Every play that reaches its result keeps its touches as a replay that plays back to the same result.</summary>
public class KeptReplayTests
{
    // lane 2 tap at 1.0, lane 7 tap at 1.5, hold on lane 1 from 2.0 to 3.0, mash on lane 4 from 3.5 to 4.5
    private const string HitObjects =
        "160,192,1000,1,0,0:0:0:0:\n480,192,1500,1,0,0:0:0:0:\n96,192,2000,128,0,3000:0:0:0:0:\n288,192,3500,128,2,4500:0:0:0:0:";

    private static IEnumerable<GameObject> Descendants(GameObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    private static T? Find<T>(PlayHarness play) where T : Component =>
        play.Host.Runtime.Scenes.Active.RootObjects.SelectMany(Descendants).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    // A play by keys at a steady 60 frames a second, the presses stamped between frames as the window host
    // stamps them, with an offset of 20 ms and a note speed of 2.5, a little off the beat, to the result screen.
    private static (PlayHarness play, string resultLine) PlayToResult()
    {
        var play = PlayHarness.Start(HitObjects, musicSeconds: 6, settings: new SaveData { timingOffset = 0.02f, highSpeed = 2.5f, firstUse = false });
        void Until(double t) => play.RunUntil((float)t);
        void Tap(Key key, double down, double up)
        {
            Until(down);
            play.Host.PressKey(key, down);
            Until(up);
            play.Host.ReleaseKey(key, up);
        }
        Tap(Key.D, 1.081, 1.15);
        Tap(Key.Semicolon, 1.51, 1.6);
        Tap(Key.S, 2.03, 3.01);
        for (var i = 0; i < 6; i++) Tap(Key.J, 3.55 + i * 0.1, 3.6 + i * 0.1);
        Assert.True(play.RunUntilLoaded(() => play.Host.Runtime.Scenes.ActiveSceneName == ResultScene.Name, 60));
        return (play, ChartCheck.ResultLine(play.Play));
    }

    [Fact]
    public void The_kept_replay_names_its_play_and_a_chart_check_of_it_gives_the_same_result_line()
    {
        var (play, line) = PlayToResult();
        using (play)
        {
            var kept = Directory.GetFiles(Path.Combine(Storage.PersistentDataPath, ReplayFiles.Folder));
            var replay = File.ReadAllText(Assert.Single(kept));
            Assert.Matches(@"^\d{8}-\d{6} Test Song 0\.txt$", Path.GetFileName(kept[0]));
            Assert.Contains("# song: Test Song level 0\n", replay);
            Assert.Contains("# offset: 0.02\n", replay);
            Assert.Contains("# speed: 2.5\n", replay);
            Assert.Contains("# chart sha256: " + play.Request.ChartHash + "\n", replay);
            Assert.Matches("^[0-9a-f]{64}$", play.Request.ChartHash);

            var chartFile = Path.Combine(Storage.PersistentDataPath, "chart.osu");
            File.WriteAllText(chartFile, PlayHarness.Chart(HitObjects, 120f));
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = ChartCheck.Run(new ChartCheckOptions { Play = chartFile, Touches = kept[0], ScreenWidth = (int)PlayHarness.Width, ScreenHeight = (int)PlayHarness.Height }, output, errors);

            Assert.Equal(0, code);
            Assert.Equal(line, output.ToString().Trim());
            Assert.Equal("", errors.ToString());
            Assert.Contains("great=1", line);
        }
    }

    [Fact]
    public void Watching_the_replay_from_the_result_plays_the_same_touches_and_goes_back_to_the_songs()
    {
        var (play, line) = PlayToResult();
        using (play)
        {
            var result = Find<ResultSystem>(play)!;
            Assert.NotNull(result.replayRequest);
            play.Run(5);
            result.WatchReplay();
            Assert.True(play.RunUntilLoaded(() => ChartCheck.FindController(play.Host.Runtime) is { } c && c.Request.Replay != null));
            var watched = ChartCheck.FindController(play.Host.Runtime)!;
            play.Host.PressKey(Key.D); // live keys are not read while a replay plays
            Assert.True(play.Driver.Until(() => watched.ope != null, 2000));

            Assert.Equal(line, ChartCheck.ResultLine(watched));
            Assert.Single(Directory.GetFiles(Path.Combine(Storage.PersistentDataPath, ReplayFiles.Folder)));
            Assert.NotEqual(ResultScene.Name, play.Host.Runtime.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void An_auto_play_keeps_no_replay_and_its_result_offers_none()
    {
        using var play = PlayHarness.Start(HitObjects, auto: true, musicSeconds: 6);
        Assert.True(play.RunUntilLoaded(() => play.Host.Runtime.Scenes.ActiveSceneName == ResultScene.Name, 60));
        Assert.False(Directory.Exists(Path.Combine(Storage.PersistentDataPath, ReplayFiles.Folder)));
        Assert.Null(Find<ResultSystem>(play)!.replayRequest);
    }

    [Theory]
    [InlineData("Neon Causeway", 2, "20261224-013005 Neon Causeway 2.txt")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", 0, "20261224-013005 a_b_c_d_e_f_g_h_i_j 0.txt")]
    [InlineData("../../etc", 1, "20261224-013005 _.._etc 1.txt")]
    [InlineData("", 1, "20261224-013005 chart 1.txt")]
    [InlineData("line\nbreak", 1, "20261224-013005 line_break 1.txt")]
    public void Replay_file_names_hold_date_song_and_difficulty_and_nothing_a_path_could_use(string title, int level, string expected) =>
        Assert.Equal(expected, ReplayFiles.FileName(new DateTime(2026, 12, 24, 1, 30, 5), title, level));
}
