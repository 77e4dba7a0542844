
/*
 * Steps a play to song times just before and just after a note's late limit of 0.12 s and checks
 * what the miss sweep has counted by then. No finger touches the notes under test, so a miss can
 * come only from the frame that At runs. The last test mixes in real taps to show how one missed
 * note splits a combo.
 */
namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Timelines of the miss sweep for notes nobody touches.</summary>
public class SweepTests
{
    [Fact]
    public void An_untouched_tap_is_hidden_and_missed_in_the_first_frame_past_the_late_limit()
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:");
        play.At(1.119f);
        Assert.Equal(0, play.Play.miss);
        Assert.True(play.Play.notes[0].obj!.ActiveSelf);
        play.At(1.121f);
        Assert.Equal(1, play.Play.miss);
        Assert.False(play.Play.notes[0].obj!.ActiveSelf);
        Assert.True(play.Play.MissObj[1]!.ActiveSelf);
    }

    /// <summary>
    /// The head and the end are swept separately, each 0.12 s after its own time: 1.12 s and 2.12 s
    /// here. The lane's long effect stays lit between the two misses.
    /// </summary>
    [Fact]
    public void An_untouched_hold_costs_two_misses_and_goes_dark_after_its_end()
    {
        using var play = PlayHarness.Start("160,192,1000,128,0,2000:0:0:0:0:");
        play.At(1.121f);
        Assert.Equal(1, play.Play.miss);
        Assert.True(play.Play.LongEffect[2]!.ActiveSelf);
        play.At(2.119f);
        Assert.Equal(1, play.Play.miss);
        play.At(2.121f);
        Assert.Equal(2, play.Play.miss);
        Assert.False(play.Play.notes[0].obj!.ActiveSelf);
        Assert.False(play.Play.LongEffect[2]!.ActiveSelf);
    }

    [Fact]
    public void Two_notes_that_become_late_in_one_frame_are_both_counted_in_it()
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:\n352,192,1010,1,0,0:0:0:0:\n416,192,1500,1,0,0:0:0:0:");
        play.At(0.9f);
        // By 1.35 s both limits, 1.12 s and 1.13 s, have passed. The note at 1.50 s is 0.15 s
        // away, just close enough to be queued.
        play.At(1.35f);
        Assert.Equal(2, play.Play.miss);
        Assert.Equal(0, play.Play.combo);
        Assert.Same(play.Play.notes[2], Assert.Single(play.Play.beatMapQue));
    }

    [Fact]
    public void Most_combo_keeps_the_longest_run()
    {
        // five taps, the third untouched
        using var play = PlayHarness.Start("""
            96,192,1000,1,0,0:0:0:0:
            96,192,1500,1,0,0:0:0:0:
            160,192,2000,1,0,0:0:0:0:
            96,192,2500,1,0,0:0:0:0:
            96,192,3000,1,0,0:0:0:0:
            """);
        foreach (var t in new[] { 1f, 1.5f, 2.5f, 3f })
        {
            play.At(t - 0.1f);
            play.Up(0);
            play.At(t - 0.05f);
            play.Down(0, lane: 1);
            play.At(t);
        }
        play.At(3.5f);
        Assert.Equal((4, 0, 0, 0, 1), play.Counts);
        Assert.Equal(2, play.Play.mostCombo);
        Assert.Equal(2, play.Play.combo);
        // Four Perfects out of five notes give 4/5 of 1,000,000, so the broken combo costs nothing
        // beyond the missed note.
        Assert.Equal(800_000, play.Play.score);
    }
}
