/*
 * Plays short charts with simulated keys and touches and checks the rules that apply to the
 * keyboard. A key event is given to the host first and takes effect in the frames that At or Run
 * then plays, so a press is judged at the time passed to the next At. Counts lists perfect, great,
 * good, bad and miss in that order. A hold yields two judgements, one for its head and one for its
 * end, which is why a single hold can reach a count of two.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The desktop's own key rules: holds ended by letting go, rebound keys, quick retry.</summary>
public class DesktopKeyTests
{
    // A hold on lane 1 (S) from 1.00 s to 2.00 s.
    private const string Hold = "96,192,1000,128,0,2000:0:0:0:0:";

    /// <summary>
    /// The head is hit on time and gives one Perfect in each row, so only the first row, with a
    /// Perfect end as well, reaches 2.
    /// </summary>
    [Theory]
    [InlineData(1.97f, 2, 0)]   // 30 ms early: Perfect
    [InlineData(2.05f, 1, 0)]   // 50 ms late: Great
    [InlineData(2.11f, 1, 0)]   // 110 ms late: Bad, one of the five counts
    public void A_key_held_through_a_holds_end_judges_it_when_let_go_inside_the_window(float releaseAt, int perfect, int miss)
    {
        using var play = PlayHarness.Start(Hold);
        play.Host.PressKey(Key.S);
        play.At(1.0f);
        play.At(1.5f);
        play.Host.ReleaseKey(Key.S);
        play.At(releaseAt);

        Assert.Equal(perfect, play.Play.perfect);
        Assert.Equal(miss, play.Play.miss);
        // The hold leaves the queue once its end is judged; if it stayed, the sweep could count it
        // again as a miss.
        Assert.Empty(play.Play.LongNotesQue);
        Assert.Equal(2, play.Play.perfect + play.Play.great + play.Play.bad);
    }

    [Fact]
    public void A_key_let_go_before_the_window_judges_nothing_and_the_end_is_swept_as_a_miss()
    {
        using var play = PlayHarness.Start(Hold);
        play.Host.PressKey(Key.S);
        play.At(1.0f);
        play.At(1.01f); // the head is a slide note: the frame after the landing judges it
        play.Host.ReleaseKey(Key.S);
        // The release lands 200 ms before the end, outside the window, so the hold stays queued
        // with only its head judged.
        play.At(1.80f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);
        Assert.Single(play.Play.LongNotesQue);

        play.At(2.2f);
        Assert.Equal((1, 0, 0, 0, 1), play.Counts);
    }

    [Fact]
    public void A_touch_lifted_at_the_end_judges_nothing_the_fresh_touch_does()
    {
        using var play = PlayHarness.Start(Hold);
        play.Down(3, 1);
        play.At(1.0f);
        // Moving within the same lane keeps finger 3 down while the slide head is judged.
        play.Move(3, 1);
        play.At(1.5f);
        play.Up(3);
        play.At(2.0f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);

        play.Down(4, 1);
        play.At(2.01f);
        Assert.Equal((2, 0, 0, 0, 0), play.Counts);
    }

    [Fact]
    public void With_the_preference_off_keys_follow_the_touch_rule()
    {
        using var play = PlayHarness.Start(Hold);
        // Set after the start, so the play has to read the preference while running and not only
        // once when it loads.
        play.Play.preferences.keyboardHoldRelease = false;
        play.Host.PressKey(Key.S);
        play.At(1.0f);
        play.At(1.01f); // the head is a slide note: the frame after the landing judges it
        play.Host.ReleaseKey(Key.S);
        play.At(2.0f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);

        play.Host.PressKey(Key.S);
        play.At(2.01f);
        Assert.Equal((2, 0, 0, 0, 0), play.Counts);
    }

    [Fact]
    public void Rebound_lane_keys_from_the_preferences_file_play_their_lanes_and_the_old_key_does_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pv-prefs-" + Guid.NewGuid().ToString("N"));
        var prefs = new Preferences();
        Assert.True(KeyBindings.TryBind(prefs, 2, Key.G));
        // The preferences must be on disk before the harness starts, because the play loads them
        // from its data folder.
        PreferencesFile.Save(folder, prefs);
        // lane 2 at 1.00 s and at 1.50 s
        using var play = PlayHarness.Start("160,192,1000,1,0,0:0:0:0:\n160,192,1500,1,0,0:0:0:0:", dataFolder: folder);

        // D is lane 2's default key. It is pressed exactly on the first note, so a binding that
        // was still active would score here.
        play.Host.PressKey(Key.D);
        play.At(1.0f);
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);
        play.Host.ReleaseKey(Key.D);
        play.At(1.2f);
        play.Host.PressKey(Key.G);
        play.At(1.5f);
        Assert.Equal(1, play.Play.perfect);
    }

    /// <summary>
    /// At 60 frames a second the rows hold the key for 18, 29 and 31 frames, on both sides of the
    /// 30 that make half a second.
    /// </summary>
    [Theory]
    [InlineData(0.30f, false)]
    [InlineData(0.48f, false)]
    [InlineData(0.52f, true)]
    public void Holding_the_retry_key_for_half_a_second_restarts_a_short_tap_does_not(float heldFor, bool restarts)
    {
        using var play = PlayHarness.Start("160,192,3000,1,0,0:0:0:0:");
        play.Run(10);
        play.Host.PressKey(Key.Grave);
        play.Run((int)MathF.Round(heldFor * 60f));
        play.Host.ReleaseKey(Key.Grave);
        play.Run(2);
        // A value in ope means that a scene change has begun.
        Assert.Equal(restarts, play.Play.ope != null);
    }

    [Fact]
    public void The_retry_key_does_nothing_while_the_pause_window_is_open()
    {
        using var play = PlayHarness.Start("160,192,3000,1,0,0:0:0:0:");
        play.Run(10);
        play.Host.PressKey(Key.Escape);
        play.Run(1);
        play.Host.ReleaseKey(Key.Escape);
        play.Host.PressKey(Key.Grave);
        // A full second is twice the time that restarts a running play.
        play.Run(60);
        Assert.Null(play.Play.ope);
    }
}
