/*
 * Lands fingers on inner-lane taps at chosen song times and checks which note is judged, and how
 * well. Down and Up only queue a finger event; the next At moves the song to its time and runs the
 * frame that sees it, so the events must come before the At that should judge them. The results
 * are read from Counts, ordered perfect, great, good, bad, miss, and from beatMapQue, which holds
 * the notes still waiting for a judgement.
 */
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Timelines of touches that begin on inner-lane tap notes.</summary>
public class TapJudgementTests
{
    // lanes   0 1 2 3 4 5 6 7
    // 1.00 s        o            one tap on lane 3
    private const string OneTap = "224,192,1000,1,0,0:0:0:0:";

    /// <summary>
    /// The rows sit on both sides of the grade limits, and early errors grade like late ones. An
    /// error of 0.039 s is Perfect and 0.041 s Great, while 0.119 s is still Bad because the outer
    /// bound is 0.12 s.
    /// </summary>
    [Theory]
    [InlineData(0f, Judgement.Perfect)]
    [InlineData(0.039f, Judgement.Perfect)]
    [InlineData(-0.039f, Judgement.Perfect)]
    [InlineData(0.041f, Judgement.Great)]
    [InlineData(-0.041f, Judgement.Great)]
    [InlineData(0.071f, Judgement.Good)]
    [InlineData(-0.071f, Judgement.Good)]
    [InlineData(0.10f, Judgement.Bad)]
    [InlineData(-0.10f, Judgement.Bad)]
    [InlineData(-0.11f, Judgement.Bad)]
    [InlineData(0.119f, Judgement.Bad)]
    public void A_touch_that_begins_on_the_lane_is_judged_by_its_timing_error(float late, int expected)
    {
        using var play = PlayHarness.Start(OneTap);
        play.Down(0, lane: 3);
        play.At(1f + late);

        Assert.Equal(expected, Single(play));
        Assert.Empty(play.Play.beatMapQue);
        Assert.False(play.Play.notes[0].obj!.ActiveSelf);
    }

    /// <summary>
    /// The bound itself is outside the window: a touch at 0.88 s or 1.12 s does not judge the note.
    /// The finger then stays down, and resting on the lane does not judge it either, so it ends as
    /// a single miss.
    /// </summary>
    [Theory]
    [InlineData(0.12f)]
    [InlineData(-0.12f)]
    public void Exactly_at_the_bad_bound_nothing_is_judged_and_the_sweep_later_counts_a_miss(float late)
    {
        using var play = PlayHarness.Start(OneTap);
        play.Down(0, lane: 3);
        play.At(1f + late);
        Assert.Equal(0, play.Play.bad);

        play.At(1.121f);
        Assert.Equal((0, 0, 0, 0, 1), play.Counts);
    }

    [Fact]
    public void A_touch_beside_the_lane_or_anywhere_up_the_screen_is_judged_by_its_x_only()
    {
        using var play = PlayHarness.Start("224,192,1000,1,0,0:0:0:0:\n224,192,1500,1,0,0:0:0:0:");
        // With touchRad at 0.055 this lands about 0.058 from the lane, just outside the zone. The
        // later touch at 0.9 of the radius, about 0.050, is inside despite its height.
        play.Down(0, lane: 3, offset: play.Play.touchRad * 1.05f);
        play.At(1f);
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);

        play.Up(0);
        play.At(1.2f);
        play.Down(1, lane: 3, offset: play.Play.touchRad * 0.9f, y: 1900f);
        play.At(1.5f);
        Assert.Equal(1, play.Play.perfect);
    }

    [Fact]
    public void One_touch_judges_only_the_earlier_of_two_notes_due_on_a_lane()
    {
        // 1.00 s and 1.05 s, both on lane 2
        using var play = PlayHarness.Start("160,192,1000,1,0,0:0:0:0:\n160,192,1050,1,0,0:0:0:0:");
        play.Down(0, lane: 2);
        // The errors are 0.02 s late and 0.03 s early, so both notes are within Perfect and only
        // their order decides.
        play.At(1.02f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);
        Assert.Same(play.Play.notes[1], Assert.Single(play.Play.beatMapQue));

        // The second note is now 0.02 s away and the finger still rests on its lane, yet only a
        // new landing may judge it.
        play.At(1.03f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);

        play.Down(1, lane: 2);
        play.At(1.05f);
        Assert.Equal((2, 0, 0, 0, 0), play.Counts);
    }

    [Fact]
    public void Two_fingers_landing_in_one_frame_on_two_lanes_judge_one_note_each()
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:\n352,192,1000,1,0,0:0:0:0:");
        play.Down(0, lane: 1);
        play.Down(1, lane: 5);
        play.At(1.05f);
        Assert.Equal((0, 2, 0, 0, 0), play.Counts);
        Assert.Equal(2, play.Play.combo);
    }

    [Fact]
    public void A_bad_resets_the_combo_and_the_next_perfect_shows_one()
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:\n96,192,1500,1,0,0:0:0:0:\n96,192,2000,1,0,0:0:0:0:");
        play.Down(0, lane: 1);
        play.At(1f);
        play.Up(0);
        play.At(1.2f);
        play.Down(0, lane: 1);
        // This is 0.11 s after the second note, inside Bad, which counts as a judgement but breaks
        // the combo.
        play.At(1.61f);
        Assert.Equal(0, play.Play.combo);
        Assert.Equal(0, play.Play.comboObj!.num);
        play.Up(0);
        play.At(1.8f);
        play.Down(0, lane: 1);
        play.At(2f);
        Assert.Equal(1, play.Play.comboObj!.num);
        Assert.Equal((2, 0, 0, 1, 0), play.Counts);
        Assert.Equal(1, play.Play.mostCombo);
    }

    /// <summary>
    /// The lead is 0.16 s: at 0.84 s the note is exactly that far away and stays out, and one
    /// millisecond later it enters the queue.
    /// </summary>
    [Fact]
    public void A_note_is_queued_only_once_its_time_is_less_than_the_lead_away()
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:");
        play.At(0.84f);
        Assert.Empty(play.Play.beatMapQue);
        play.At(0.841f);
        Assert.Single(play.Play.beatMapQue);
    }

    [Fact]
    public void A_finger_id_beyond_the_tracked_fingers_is_ignored_without_disturbing_others()
    {
        using var play = PlayHarness.Start("96,192,1000,1,0,0:0:0:0:\n352,192,1000,1,0,0:0:0:0:");
        // Finger 20 lands on a lane with a note due, so if it were tracked, the first note would
        // be judged as well.
        play.Down(20, lane: 1);
        play.Down(2, lane: 5);
        play.At(1f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);
        Assert.Single(play.Play.beatMapQue);
    }

    private static int Single(PlayHarness play)
    {
        var (p, gr, go, b, m) = play.Counts;
        // The sum must be one before the chain below is read, or a note judged twice would pass as
        // its best grade.
        Assert.Equal(1, p + gr + go + b + m);
        return p == 1 ? Judgement.Perfect : gr == 1 ? Judgement.Great : go == 1 ? Judgement.Good : b == 1 ? Judgement.Bad : Judgement.Miss;
    }
}
