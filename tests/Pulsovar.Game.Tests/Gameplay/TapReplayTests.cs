namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// Touches that begin on inner-lane taps, replayed through the chart check. Every error below is a whole
/// number of frames, or sits on a frame by the note's own time, so the frame that judges is unambiguous.
/// Times are compared in single precision, as the game does: "0.04" late is 1.0 − 0.96 and "0.04" early
/// 0.54 − 0.5, both of which come out at or above 0.04 there.
/// </summary>
public class TapReplayTests
{
    [Theory]
    // note ms, event: the frame it lands in, expected counts
    [InlineData(1000, "0.995,0,L3,300,began", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData(960, "0.995,0,L3,300,began", "perfect=0 great=1 good=0 bad=0 miss=0 score=500000")]   // 0.04 late
    [InlineData(540, "0.495,0,L3,300,began", "perfect=0 great=1 good=0 bad=0 miss=0 score=500000")]   // 0.04 early
    [InlineData(1000, "1.08,0,L3,300,began", "perfect=0 great=0 good=1 bad=0 miss=0 score=250000")]   // 5 frames late
    [InlineData(1000, "0.91,0,L3,300,began", "perfect=0 great=0 good=1 bad=0 miss=0 score=250000")]   // 5 frames early
    [InlineData(900, "0.995,0,L3,300,began", "perfect=0 great=0 good=0 bad=1 miss=0 score=125000")]   // 0.10 late
    [InlineData(1100, "0.995,0,L3,300,began", "perfect=0 great=0 good=0 bad=1 miss=0 score=125000")]  // 0.10 early
    [InlineData(1000, "1.11,0,L3,300,began", "perfect=0 great=0 good=0 bad=1 miss=0 score=125000")]   // 7 frames late
    [InlineData(1000, "0.88,0,L3,300,began", "perfect=0 great=0 good=0 bad=1 miss=0 score=125000")]   // 7 frames early
    [InlineData(880, "0.995,0,L3,300,began", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]        // 0.12 late: not judged, then missed
    [InlineData(1120, "0.995,0,L3,300,began", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]       // 0.12 early: not judged, then missed
    public void A_touch_that_begins_is_judged_by_its_error_the_same_early_as_late(int noteMs, string touches, string expected)
    {
        var outcome = PlayHarness.Check(PlayHarness.TableChart($"224,192,{noteMs},1,0,0:0:0:0:"), touches);
        Assert.Equal(0, outcome.Code);
        Assert.Equal(expected, outcome.Counts);
    }

    [Theory]
    // only x counts: at the edge of the hit zone (touchRad 0.055) and at any height
    [InlineData("0.995,0,L3+0.054,1919,began", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData("0.995,0,L3-0.054,0,began", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData("0.995,0,L3+0.056,300,began", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    // pixels: lane 3's hit position is at about x 480 of 1080
    [InlineData("0.995,0,480,10,began", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData("0.995,0,420,10,began", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    public void A_touch_is_on_the_lane_by_its_x_within_the_hit_zone(string touches, string expected)
    {
        Assert.Equal(expected, PlayHarness.Check(PlayHarness.TableChart("224,192,1000,1,0,0:0:0:0:"), touches).Counts);
    }

    [Theory]
    // two taps on lane 2 at 1.00 s and 1.05 s
    [InlineData("160,192,1000,1,0,0:0:0:0:;160,192,1050,1,0,0:0:0:0:", "0.995,0,L2,300,began",
        "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    [InlineData("160,192,1000,1,0,0:0:0:0:;160,192,1050,1,0,0:0:0:0:", "0.995,0,L2,300,began;1.045,1,L2,300,began",
        "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    // the later of the two is 0.0167 s closer to the touch, yet the earlier one is taken (Great, 0.05 s late)
    [InlineData("160,192,1000,1,0,0:0:0:0:;160,192,1050,1,0,0:0:0:0:", "1.045,0,L2,300,began",
        "perfect=0 great=1 good=0 bad=0 miss=1 score=250000")]
    // two fingers in one frame on two lanes, and on one lane with two notes due together
    [InlineData("96,192,1000,1,0,0:0:0:0:;352,192,1000,1,0,0:0:0:0:", "0.995,0,L1,300,began;0.995,1,L5,300,began",
        "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData("96,192,1000,1,0,0:0:0:0:;96,192,1000,1,0,0:0:0:0:", "0.995,0,L1,300,began;0.995,1,L1+0.01,300,began",
        "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    // a finger left on the lane judges nothing more: stationary frames and the release do nothing
    [InlineData("96,192,1000,1,0,0:0:0:0:;96,192,1100,1,0,0:0:0:0:", "0.995,0,L1,300,began;1.2,0,L1,300,ended",
        "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    public void One_touch_judges_one_note_the_earliest_it_matches(string notes, string touches, string expected)
    {
        Assert.Equal(expected, PlayHarness.Check(PlayHarness.TableChart(notes), touches).Counts);
    }
}
