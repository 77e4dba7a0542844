/*
 * Opens the calibration window through the menu and options buttons, then plays a tapping user
 * against its metronome. TapBeats waits on the metronome's own time and stamps each press with an
 * exact moment, so the measured error does not depend on when a frame happens to run. The tests
 * cover the ways a run ends: enough taps, a cancel, or the clicks running out.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The metronome run of the options window, tapped by scripted keys with stamped presses.</summary>
public sealed class CalibrationFlowTests : IDisposable
{
    private readonly ScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    private CalibrationRun OpenCalibration()
    {
        rig.Host.LoadScene(MenuScene.Name);
        rig.WaitUncovered();
        rig.Tap("OptionButton");
        rig.Tap("ButtonCalibrate");
        var run = rig.Find<CalibrationRun>();
        Assert.True(run.running);
        // While the run is on, presses are stamped by the metronome, so a stamp and a beat time
        // share one scale. The clock must be given back when the run ends, which the first test
        // checks.
        Assert.Same(run.metronome, rig.Host.Runtime.Input.StampClock);
        return run;
    }

    // Each tap pressed between frames, stamped late by `late` against its beat; a press during the count-in is ignored.
    private void TapBeats(CalibrationRun run, int count, float late, Key key)
    {
        // Beat 1 falls in the count-in, so this press must not be counted. If it were, the error
        // counts checked in the tests would be one too high.
        var t = CalibrationRules.BeatTime(1);
        rig.Host.RunUntil(() => run.metronome!.time >= t, 2000);
        rig.Host.PressKey(key, t);
        rig.Host.RunFrame();
        rig.Host.ReleaseKey(key);
        for (var i = 0; i < count; i++)
        {
            // The first counted beat has index CountIn. With late = 0.03 each press is stamped
            // 0.03 s after its beat, and a negative value taps early. Waiting until the metronome
            // has reached that time keeps the stamp from lying in the future.
            var at = CalibrationRules.BeatTime(CalibrationRules.CountIn + i) + late;
            rig.Host.RunUntil(() => run.metronome!.time >= at, 2000);
            rig.Host.PressKey(key, at);
            rig.Host.RunFrame();
            rig.Host.ReleaseKey(key);
            rig.Host.RunFrame();
        }
    }

    [Fact]
    public void Sixteen_taps_30_ms_late_propose_and_apply_a_later_offset()
    {
        var run = OpenCalibration();
        TapBeats(run, CalibrationRules.TapsWanted, 0.03f, Key.Space);

        // The last wanted tap ends the run by itself, without a button.
        Assert.False(run.running);
        Assert.Equal(CalibrationRules.TapsWanted, run.errors.Count);
        Assert.Equal((0.03f, 0.03f), run.proposal);
        Assert.Null(rig.Host.Runtime.Input.StampClock);
        Assert.Contains("+30 ms late", run.status!.text);

        rig.Tap("ButtonCalibrationApply");
        Assert.Equal(0.03f, GameSetting.data!.timingOffset);
        Assert.Contains("\"timingOffset\":0.03", File.ReadAllText(Path.Combine(rig.Folder, "savedata.json")));
        Assert.False(run.window!.ActiveInHierarchy);
        Assert.Equal(0.03f, rig.Find<OptionSystem>().offsetVal!.num);
    }

    [Fact]
    public void Cancel_stops_the_metronome_and_leaves_the_offset()
    {
        var run = OpenCalibration();
        // Set to a value of its own after the window opens, so that an offset written from the
        // five early taps would show.
        GameSetting.data!.timingOffset = 0.01f;
        TapBeats(run, 5, -0.02f, Key.J);
        Assert.Equal(5, run.errors.Count);
        rig.Press(Key.Escape);
        Assert.False(run.running);
        Assert.False(run.metronome!.isPlaying);
        Assert.Equal(0.01f, GameSetting.data.timingOffset);
        Assert.True(rig.FindObject(OptionWindowView.WindowName)!.ActiveInHierarchy);
    }

    [Fact]
    public void Too_few_taps_by_the_end_of_the_clicks_propose_nothing()
    {
        var run = OpenCalibration();
        TapBeats(run, 3, 0f, Key.A);
        // With too few taps the run goes on until the clicks are over. It then offers no proposal
        // and keeps the apply button disabled.
        rig.Host.RunUntil(() => !run.running, 5000);
        Assert.Null(run.proposal);
        Assert.False(run.apply!.interactable);
        Assert.StartsWith("only 3 taps", run.status!.text);
    }

    [Fact]
    public void A_press_on_the_light_is_a_tap_at_the_press()
    {
        var run = OpenCalibration();
        var beat = CalibrationRules.BeatTime(CalibrationRules.CountIn);
        rig.Host.RunUntil(() => run.metronome!.time >= beat + 0.03f, 2000);
        rig.Tap("BeatLight");
        Assert.Single(run.errors);
        // This press has no scripted stamp, so its time depends on the frame. The range allows one
        // and a half frames at 60 per second: 0.03 to 0.055 s.
        Assert.InRange(run.errors[0], 0.03f, 0.03f + 1.5f / 60f);
        Assert.Equal("taps 1 / 16", run.status!.text);
    }
}
