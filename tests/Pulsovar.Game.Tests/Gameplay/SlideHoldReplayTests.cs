namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Outer-lane taps and hold notes through replays: slides judge them, a touch that begins does not.</summary>
public class SlideHoldReplayTests
{
    private const string OuterTap = "32,192,1000,1,0,0:0:0:0:";

    [Theory]
    // a touch that begins on an outer lane never judges its tap, however well timed
    [InlineData(OuterTap, "0.995,0,L0,300,began", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    [InlineData("480,192,1000,1,0,0:0:0:0:", "0.995,0,L7,300,began;1.03,0,L7,300,stationary", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    // a finger that slides onto it does; so does one that began on it and moves within it (landing counts)
    [InlineData(OuterTap, "0.5,0,L2,300,began;0.995,0,L0,300,moved", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData(OuterTap, "0.995,0,L0,300,began;1.03,0,L0+0.01,300,moved", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    // an early slide in the bad window judges nothing, and the note can still be judged later
    [InlineData(OuterTap, "0.5,0,L2,300,began;0.88,0,L0,300,moved", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    [InlineData(OuterTap, "0.5,0,L2,300,began;0.88,0,L0,300,moved;0.995,0,L0+0.01,300,moved", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    // a late slide in the bad window is a Bad: 7 frames late, and 0.10 late on lane 7
    [InlineData(OuterTap, "0.5,0,L2,300,began;1.11,0,L0,300,moved", "perfect=0 great=0 good=0 bad=1 miss=0 score=125000")]
    [InlineData("480,192,900,1,0,0:0:0:0:", "0.5,0,L2,300,began;0.995,0,L7,300,moved", "perfect=0 great=0 good=0 bad=1 miss=0 score=125000")]
    // on the screen for seconds, arriving 0.05 late: judged by the arrival
    [InlineData("32,192,3000,1,0,0:0:0:0:", "0.5,0,L4,300,began;3.045,0,L0,300,moved", "perfect=0 great=1 good=0 bad=0 miss=0 score=500000")]
    // landing 0.05 early beside the lane, arriving 0.0833 late: judged by the landing
    [InlineData(OuterTap, "0.945,0,L3,300,began;1.08,0,L0,300,moved", "perfect=0 great=1 good=0 bad=0 miss=0 score=500000")]
    // a moving finger leaves inner-lane taps alone
    [InlineData("224,192,1000,1,0,0:0:0:0:", "0.5,0,L5,300,began;0.995,0,L3,300,moved", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    public void Outer_lane_taps_are_judged_by_slides_only(string notes, string touches, string expected)
    {
        Assert.Equal(expected, PlayHarness.Check(PlayHarness.TableChart(notes), touches).Counts);
    }

    // lane 2, 1.00 s to 2.00 s
    private const string Hold = "160,192,1000,128,0,2000:0:0:0:0:";
    private const string SlideOnAtHead = "0.9,0,L4,300,began;0.995,0,L2,300,moved";

    [Theory]
    [InlineData(Hold, "0,9,0,0,stationary", "perfect=0 great=0 good=0 bad=0 miss=2 score=0")]
    // a touch that begins on the lane at the head time judges neither head nor end
    [InlineData(Hold, "0.995,0,L2,300,began", "perfect=0 great=0 good=0 bad=0 miss=2 score=0")]
    [InlineData(Hold, SlideOnAtHead + ";1.5,0,L2,300,ended;1.995,1,L2,300,began", "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    // lifting the finger at the end time does nothing
    [InlineData(Hold, SlideOnAtHead + ";1.995,0,L2,300,ended", "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    // the end takes a fresh touch within the windows, early like late
    [InlineData(Hold, SlideOnAtHead + ";2.11,1,L2,300,began", "perfect=1 great=0 good=0 bad=1 miss=0 score=562500")]
    [InlineData(Hold, SlideOnAtHead + ";1.88,1,L2,300,began", "perfect=1 great=0 good=0 bad=1 miss=0 score=562500")]
    [InlineData(Hold, SlideOnAtHead + ";2.125,1,L2,300,began", "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    // the head missed, the end still judged
    [InlineData(Hold, "1.995,1,L2,300,began", "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    // a slide onto the head after its time passed: Great at 0.05 late, one entry in progress, end Perfect
    [InlineData(Hold, "0.9,0,L4,300,began;1.045,0,L2,300,moved;1.995,1,L2,300,began", "perfect=1 great=1 good=0 bad=0 miss=0 score=750000")]
    // early slide in the bad window: nothing; late: Bad
    [InlineData(Hold, "0.5,0,L4,300,began;0.88,0,L2,300,moved", "perfect=0 great=0 good=0 bad=0 miss=2 score=0")]
    [InlineData(Hold, "0.5,0,L4,300,began;1.11,0,L2,300,moved", "perfect=0 great=0 good=0 bad=1 miss=1 score=62500")]
    // a touch that begins and hits a tap does not also end the hold on the same lane
    [InlineData(Hold + ";160,192,2000,1,0,0:0:0:0:", SlideOnAtHead + ";1.995,1,L2,300,began", "perfect=2 great=0 good=0 bad=0 miss=1 score=666666")]
    // an outer-lane hold: the head by a slide, the end by a touch that begins on the outer lane
    [InlineData("480,192,1000,128,0,2000:0:0:0:0:", "0.9,0,L4,300,began;0.995,0,L7,300,moved;1.995,1,L7,300,began", "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    public void Holds_take_a_slide_at_the_head_and_a_fresh_touch_at_the_end(string notes, string touches, string expected)
    {
        Assert.Equal(expected, PlayHarness.Check(PlayHarness.TableChart(notes), touches).Counts);
    }
}
