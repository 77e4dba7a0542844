using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The touch replay format, "t,finger,x,y,phase", on one tap note at 1.00 s on lane 3.</summary>
public class TouchReplayFormatTests
{
    private static readonly string OneTap = PlayHarness.TableChart("224,192,1000,1,0,0:0:0:0:");
    private const string Hit = "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000";
    private const string Missed = "perfect=0 great=0 good=0 bad=0 miss=1 score=0";

    [Theory]
    [InlineData("# a comment;;0.995,0,L3,300,began;", Hit)]
    [InlineData("0.995,0,L3,300,began\r", Hit)]
    [InlineData(" 0.995 , 0 , L3 , 300 , began ", Hit)]
    [InlineData("0.995,0,l3,300,Began", Hit)]
    // lane offsets in viewport units: one lane spacing is about 0.1108
    [InlineData("0.995,0,L2+0.1108,300,began", Hit)]
    [InlineData("0.995,0,L4-0.1108,300,began", Hit)]
    [InlineData("0.995,0,L3+1e-3,300,began", Hit)]
    [InlineData("0.995,0,480.5,300,began", Hit)]
    [InlineData("0.995,14,L3,300,began", Hit)]
    // fingers the game does not track are left out, they disturb nothing
    [InlineData("0.995,15,L3,300,began", Missed)]
    [InlineData("0.995,0,L3,300,cancelled", Missed)]
    [InlineData("0.995,0,L3,300,canceled", Missed)]
    // events are played in time order whatever the order of the lines
    [InlineData("1.5,0,L3,300,ended;0.995,0,L3,300,began", Hit)]
    // a finger that first shows up moving, still, or lifting judges no inner tap
    [InlineData("0.995,0,L3,300,moved", Missed)]
    [InlineData("0.995,0,L3,300,stationary", Missed)]
    [InlineData("0.995,0,L3,300,ended", Missed)]
    [InlineData("", Missed)]
    public void Replay_lines_are_read_and_played(string touches, string expected)
    {
        var outcome = PlayHarness.Check(OneTap, touches);
        Assert.Equal(0, outcome.Code);
        Assert.Equal(expected, outcome.Counts);
    }

    [Theory]
    [InlineData("0.995,0,L3,300,pressed")]
    [InlineData("0.995,0,L8,300,began")]
    [InlineData("0.995,0,L-1,300,began")]
    [InlineData("0.995,0,L3+,300,began")]
    [InlineData("0.995,0,L3,began")]
    [InlineData("0.995,0,L3,300,began,x")]
    [InlineData("0.995,-1,L3,300,began")]
    [InlineData("NaN,0,L3,300,began")]
    [InlineData("0.995,0,L3,high,began")]
    public void A_bad_replay_line_is_named_and_nothing_is_played(string line)
    {
        var outcome = PlayHarness.Check(OneTap, "0.5,0,L1,300,began;" + line);
        Assert.Equal(2, outcome.Code);
        Assert.Equal("", outcome.Result);
        Assert.Contains("touch line 2", outcome.Errors);
    }

    [Theory]
    [InlineData("0", 2)]
    [InlineData("-5", 2)]
    [InlineData("0.49", 2)]
    [InlineData("10", 2)]
    [InlineData("1e30", 2)]
    [InlineData("0.5", 0)]
    [InlineData("9.9", 0)]
    public void A_replay_is_played_only_at_a_note_speed_the_options_window_offers(string speed, int code)
    {
        var outcome = PlayHarness.Check(OneTap, "# speed: " + speed + ";0.995,0,L3,300,began");
        Assert.Equal(code, outcome.Code);
        if (code == 0) Assert.Equal(Hit, outcome.Counts);
        else Assert.Contains("names a note speed of ", outcome.Errors);
    }

    [Theory]
    // with the finger that taps the note
    [InlineData(TouchReplaySource.MaxFingersDown - 1, false, 0)]
    [InlineData(TouchReplaySource.MaxFingersDown, false, 2)]
    // fingers that lift make room: a long play may use many finger ids, a few at a time
    [InlineData(TouchReplaySource.MaxFingersDown * 4, true, 0)]
    public void A_replay_holds_at_most_a_screens_worth_of_fingers_down_at_once(int fingers, bool lifting, int code)
    {
        var lines = Enumerable.Range(0, fingers).Select(f =>
            FormattableString.Invariant($"{0.2 + f * 0.001:0.000},{f + 20},100,300,began") + (lifting ? FormattableString.Invariant($";{0.2005 + f * 0.001:0.0000},{f + 20},100,300,ended") : ""));
        var outcome = PlayHarness.Check(OneTap, string.Join(";", lines) + ";0.995,0,L3,300,began");
        Assert.Equal(code, outcome.Code);
        if (code == 0) Assert.Equal(Hit, outcome.Counts);
        else Assert.Contains($"more than {TouchReplaySource.MaxFingersDown} fingers down at once", outcome.Errors);
    }

    [Theory]
    [InlineData(720, 1280, "0.995,0,320,300,began")]
    [InlineData(720, 1280, "0.995,0,L3,300,began")]
    [InlineData(1920, 1080, "0.995,0,L3,300,began")]
    [InlineData(540, 960, "0.995,0,L3-0.05,300,began")]
    public void The_screen_size_sets_the_pixels_of_the_lanes(int width, int height, string touches)
    {
        Assert.Equal(Hit, PlayHarness.Check(OneTap, touches, width: width, height: height).Counts);
    }

    [Theory]
    [InlineData("--screen", "0x100")]
    [InlineData("--screen", "100")]
    [InlineData("--screen", "axb")]
    public void A_bad_screen_size_is_refused(string option, string value)
    {
        var (options, error) = Pulsovar.AppOptions.Parse(["--headless", "--touches", "t.txt", "--play", "c.osu", option, value]);
        Assert.Null(options);
        Assert.Equal("bad value for --screen", error);
    }

    [Fact]
    public void The_default_screen_is_1080_by_1920()
    {
        var options = new ChartCheckOptions();
        Assert.Equal((1080, 1920), (options.ScreenWidth, options.ScreenHeight));
    }

    [Theory]
    // a tap whose two events fall in one frame: the finger lands and lifts, and the landing must still count
    [InlineData("0.995,0,L3,300,began;0.995,0,L3,300,ended")]
    [InlineData("0.995,0,L3,300,began;1.0,0,L3,300,ended")]
    // a finger that lands on lane 3 and moves away within one frame has still landed on lane 3
    [InlineData("0.995,0,L3,300,began;0.995,0,L1,300,moved")]
    // events that wait behind one finger's backlog hold up no other finger
    [InlineData("0.9,0,L1,300,began;0.9,0,L1,300,moved;0.9,0,L0,300,moved;0.9,0,L1,300,moved;0.9,0,L0,300,moved;0.9,0,L1,300,moved;0.995,1,L3,300,began")]
    public void Every_event_of_a_finger_is_played_even_when_two_fall_in_one_frame(string touches)
    {
        Assert.Equal(Hit, PlayHarness.Check(OneTap, touches).Counts);
    }

    [Theory]
    // the music starts at time 0 in the first frame of the play: an event at or before 0 belongs to that
    // frame, 0.05 s before a note at 50 ms (Great), not to the next one 0.0333 s before it (Perfect)
    [InlineData("0,0,L3,300,began")]
    [InlineData("-1,0,L3,300,began")]
    public void Events_at_or_before_the_music_start_are_played_in_its_first_frame(string touches)
    {
        var outcome = PlayHarness.Check(PlayHarness.TableChart("224,192,50,1,0,0:0:0:0:"), touches);
        Assert.Equal("perfect=0 great=1 good=0 bad=0 miss=0 score=500000", outcome.Counts);
    }
}
