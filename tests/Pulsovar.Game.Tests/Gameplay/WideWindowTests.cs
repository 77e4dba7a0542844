using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// Every window shape plays by the same rules: on a window wider than the reference shape the play uses a
/// centred area of that shape, so a touch or a key judges its own lane and never a neighbour's.
/// </summary>
public class WideWindowTests
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1080, 1920 }, { 1080, 1080 }, { 1920, 1080 }, { 2560, 1080 } };

    private static readonly Key[] LaneKeys = [Key.A, Key.S, Key.D, Key.F, Key.J, Key.K, Key.L, Key.Semicolon];

    private static float Time(int lane) => 1f + 0.5f * lane;

    private static int Neighbour(int lane) => lane < 7 ? lane + 1 : lane - 1;

    private static string S(float v) => v.ToString(CultureInfo.InvariantCulture);

    // Each lane's note, and 50 ms before it a note on a neighbour: the earlier note is first in the queue,
    // so a touch whose zone reached the neighbour would judge it (Great) and leave its own note to the sweep.
    private static string Chart()
    {
        var lines = new List<string>();
        for (var lane = 0; lane < 8; lane++)
        {
            lines.Add($"{32 + 64 * Neighbour(lane)},192,{S(Time(lane) * 1000f - 50f)},1,0,0:0:0:0:");
            lines.Add($"{32 + 64 * lane},192,{S(Time(lane) * 1000f)},1,0,0:0:0:0:");
        }
        return string.Join(";", lines);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_lane_touch_judges_its_own_note_and_no_neighbour(int width, int height)
    {
        // On the lane's hit position, and a little off it towards the neighbour.
        foreach (var off in new[] { 0f, 0.02f })
        {
            var events = new List<string>();
            for (var lane = 0; lane < 8; lane++)
            {
                var t = Time(lane);
                var toward = Neighbour(lane) > lane ? off : -off;
                var at = "L" + lane + (off == 0 ? "" : (toward > 0 ? "+" : "") + S(toward));
                events.Add($"{S(t)},0,{at},300,began");
                // the outer lanes are hit by arriving on them: the same finger moves in place a frame later
                if (lane is 0 or 7) events.Add($"{S(t + 0.012f)},0,{at},300,moved");
                events.Add($"{S(t + 0.05f)},0,{at},300,ended");
            }
            var outcome = PlayHarness.Check(PlayHarness.TableChart(Chart()), string.Join(";", events), width: width, height: height);
            Assert.True(outcome.Code == 0, outcome.Errors);
            Assert.Equal("perfect=8 great=0 good=0 bad=0 miss=8", string.Join(' ', outcome.Counts.Split(' ').Take(5)));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_lane_key_judges_its_own_note_and_no_neighbour(int width, int height)
    {
        using var play = PlayHarness.Sized(Chart(), width, height);
        for (var lane = 0; lane < 8; lane++)
        {
            play.RunToJustBefore(Time(lane));
            play.Host.PressKey(LaneKeys[lane]);
            play.Run(2);
            play.Host.ReleaseKey(LaneKeys[lane]);
            play.Run(1);
        }
        play.RunUntil(5.0f);
        Assert.Equal((8, 0, 0, 0, 8), play.Counts);
    }

    [Theory]
    [InlineData(540, 960, 0f, 540f)]
    [InlineData(1080, 1920, 0f, 1080f)]
    [InlineData(1080, 1080, 236.40f, 607.20f)]
    [InlineData(1920, 1080, 656.40f, 607.20f)]
    [InlineData(2560, 1080, 976.40f, 607.20f)]
    public void A_wider_window_plays_in_a_centred_area_of_the_reference_shape(int width, int height, float left, float areaWidth)
    {
        var area = PlayArea.Of(width, height);
        Assert.Equal(left, area.Left, 2);
        Assert.Equal(areaWidth, area.Width, 2);
        Assert.Equal(height, area.Height);

        using var play = PlayHarness.Sized("224,192,3000,1,0,0:0:0:0:", width, height);
        play.Run(2);
        Assert.Equal(areaWidth, play.Play.screanWidth, 2);
        Assert.Equal(60f, Camera.main!.fieldOfView, 1);
        var rect = Camera.main.pixelRect;
        Assert.Equal(left, rect.x, 1);
        Assert.Equal(areaWidth, rect.width, 1);
        // The lanes fill the area as they fill a phone's screen.
        Assert.InRange(play.Play.hitPosScreen[0].X, 0.02f, 0.2f);
        Assert.InRange(play.Play.hitPosScreen[7].X, 0.8f, 0.98f);
    }

    [Fact]
    public void A_pointer_on_a_lane_of_a_wide_window_flashes_that_lane_alone()
    {
        using var play = PlayHarness.Sized("224,192,3000,1,0,0:0:0:0:", 2560, 1080);
        play.Run(2);
        var feedback = play.Host.Runtime.Scenes.Active.RootObjects.Single(o => o.Name == "TouchFeedback");
        play.Host.Touches.Down(0, play.Play.playArea.ViewportToWindow(play.Play.hitPosScreen[3].X, 0.3f).X, 300f);
        play.Run(1);
        Assert.Equal(["Feedback3"], feedback.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }
}
