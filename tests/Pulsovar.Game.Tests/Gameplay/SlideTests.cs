using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Timelines of sliding fingers: outer-lane taps and the moment that counts.</summary>
public class SlideTests
{
    // lanes   0 1 2 3 4 5 6 7
    // 1.00 s  o                  an outer-lane tap
    private const string OuterTap = "32,192,1000,1,0,0:0:0:0:";

    [Fact]
    public void A_touch_that_begins_on_an_outer_lane_never_judges_its_tap_but_moving_onto_it_does()
    {
        using var play = PlayHarness.Start(OuterTap);
        play.Down(0, lane: 0);
        play.At(1f);
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);

        play.Move(0, lane: 0, offset: 0.01f);
        play.At(1.01f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);
        Assert.False(play.Play.notes[0].obj!.ActiveSelf);
    }

    [Fact]
    public void A_finger_on_the_screen_for_seconds_is_judged_by_its_arrival()
    {
        using var play = PlayHarness.Start("32,192,3000,1,0,0:0:0:0:");
        play.Down(0, lane: 3);
        play.At(0.5f);
        play.Move(0, lane: 0);
        play.At(3.05f);
        Assert.Equal((0, 1, 0, 0, 0), play.Counts);
    }

    [Theory]
    [InlineData(-0.11f, 0)]
    [InlineData(0.11f, 1)]
    public void A_slide_early_by_the_bad_window_judges_nothing_yet_and_late_by_it_is_a_bad(float late, int bads)
    {
        using var play = PlayHarness.Start(OuterTap);
        play.Down(0, lane: 4);
        play.At(0.3f);
        play.Move(0, lane: 0);
        play.At(1f + late);
        Assert.Equal(bads, play.Play.bad);
        Assert.Equal(1 - bads, play.Play.beatMapQue.Count);
        if (bads == 1) return;

        // the note stays queued and a later movement can still judge it
        play.Move(0, lane: 0, offset: 0.005f);
        play.At(1f);
        Assert.Equal(1, play.Play.perfect);
    }

    [Fact]
    public void Landing_closer_to_the_note_time_than_the_arrival_makes_the_landing_count()
    {
        // a hold head at 1.00 s on lane 2; the finger lands beside the lane at 1.02 s and arrives at 1.10 s
        using var play = PlayHarness.Start("160,192,1000,128,0,2000:0:0:0:0:");
        play.Down(0, lane: 5);
        play.At(1.02f);
        play.Move(0, lane: 2);
        play.At(1.10f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);
        Assert.Equal(Judgement.Perfect, play.Play.notes[0].judge);
    }

    [Fact]
    public void A_stationary_finger_on_the_lane_judges_nothing()
    {
        using var play = PlayHarness.Start(OuterTap);
        play.Down(0, lane: 0);
        play.At(0.95f);
        play.At(1f);
        play.At(1.02f);
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);
    }
}
