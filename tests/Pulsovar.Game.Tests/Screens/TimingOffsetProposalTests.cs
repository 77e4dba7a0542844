/*
 * Plays short charts through PlayHarness until the result scene loads, then looks for the
 * TimingSummary component in that scene. One play presses keys by hand and checks the measured
 * median, the text and the saved offset; an auto play must leave no such component. The wording
 * itself is checked directly on TimingSummary.Describe, without a play.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The result screen sums up the play's timing and can move the player's offset by its median.</summary>
public class TimingOffsetProposalTests
{
    /// <summary>
    /// Walks the whole object tree of the active scene. Null means that no object carries the
    /// component, which is what the auto play test expects.
    /// </summary>
    private static TimingSummary? Summary(PlayHarness play) =>
        play.Host.Runtime.Scenes.Active.RootObjects.SelectMany(Descendants).Select(o => o.GetComponent<TimingSummary>()).FirstOrDefault(s => s != null);

    private static IEnumerable<GameObject> Descendants(GameObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    [Fact]
    public void Late_hits_propose_a_later_offset_that_is_applied_once_and_saved()
    {
        // taps on lanes 2 and 5 at 1.0, 1.5 and 2.0 s, due 10 ms later by the offset and pressed 14, 20 and 8 ms after that
        var settings = new SaveData { timingOffset = 0.01f, firstUse = false };
        using var play = PlayHarness.Start("160,192,1000,1,0,0:0:0:0:\n352,192,1500,1,0,0:0:0:0:\n160,192,2000,1,0,0:0:0:0:",
            musicSeconds: 3, settings: settings);
        GameSetting.data = settings;
        // The first press is 1.0 + 0.010 offset + 0.014 late = 1.024 s. The errors 14, 20 and 8 ms
        // have a median of 14 ms, which differs from the first and last sorted values.
        foreach (var (key, at) in new[] { (Key.D, 1.024f), (Key.K, 1.53f), (Key.D, 2.018f) })
        {
            play.Host.PressKey(key);
            play.At(at);
            play.Host.ReleaseKey(key);
            play.At(at + 0.1f);
        }
        Assert.True(play.RunUntilLoaded(() => play.Host.Runtime.Scenes.ActiveSceneName == ResultScene.Name, 60));

        var summary = Summary(play)!;
        Assert.Equal(3, summary.summary.count);
        Assert.Equal(0.014f, summary.summary.median, 3);
        Assert.Equal(3, summary.summary.late);
        play.Host.RunFrames(2);
        Assert.StartsWith("+14 ms late", summary.text!.text);

        // The second call must change nothing: 0.010 + 0.014 gives 0.024, while adding the median
        // twice would give 0.038.
        summary.Apply();
        summary.Apply();

        Assert.Equal(0.024f, GameSetting.data!.timingOffset, 3);
        Assert.Contains("\"timingOffset\":0.024", File.ReadAllText(Path.Combine(Storage.PersistentDataPath, "savedata.json")));
        Assert.False(summary.apply!.interactable);
    }

    [Fact]
    public void An_auto_play_has_no_timing_line()
    {
        using var play = PlayHarness.Start("160,192,1000,1,0,0:0:0:0:", auto: true, musicSeconds: 2);
        Assert.True(play.RunUntilLoaded(() => play.Host.Runtime.Scenes.ActiveSceneName == ResultScene.Name, 60));
        Assert.Equal(ResultScene.Name, play.Host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(Summary(play));
    }

    /// <summary>
    /// Milliseconds are rounded, so -0.0114 s reads -11 ms. A median of 2 ms counts as on time
    /// although it is not zero.
    /// </summary>
    [Theory]
    [InlineData(0.024f, 0.006f, 0, 3, "+24 ms late · ±6 ms · 0 early / 3 late")]
    [InlineData(-0.0114f, 0.02f, 5, 1, "-11 ms early · ±20 ms · 5 early / 1 late")]
    [InlineData(0.002f, 0.001f, 0, 0, "+2 ms on time · ±1 ms · 0 early / 0 late")]
    public void The_line_names_the_side_and_the_spread(float median, float spread, int early, int late, string text) =>
        Assert.Equal(text, TimingSummary.Describe(new HitErrorSummary(3, median, spread, early, late)));
}
