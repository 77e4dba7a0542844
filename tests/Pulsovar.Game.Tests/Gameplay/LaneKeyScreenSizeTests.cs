using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The lane keys at 60 frames a second on screens of several sizes.</summary>
public class LaneKeyScreenSizeTests
{
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 7)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1080, 1920, 7)]
    [InlineData(720, 1280, 0)]
    [InlineData(720, 1280, 7)]
    [InlineData(1440, 2560, 0)]
    [InlineData(1440, 2560, 7)]
    [InlineData(800, 600, 6)]
    [InlineData(720, 1280, 3)]
    public void Every_press_of_a_lane_key_during_a_mash_counts_one_crossing_on_any_screen(int width, int height, int lane)
    {
        using var play = PlayHarness.Sized($"{32 + 64 * lane},192,1000,128,2,3000:0:0:0:0:", width, height);
        play.RunTo(1.05f);
        var key = KeyboardLaneTouchSource.DefaultKeys[lane];
        for (var i = 0; i < 3; i++)
        {
            play.Host.PressKey(key);
            play.Driver.Frames(3);
            play.Host.ReleaseKey(key);
            play.Driver.Frames(3);
        }
        Assert.Equal(3, play.Play.notes[0].hitsCount);
    }

    [Theory]
    // an outer-lane tap at 1.00 s; the key pressed in the frame at the given time. The key's finger lands at
    // the press and moves in place one frame later, and a slide counts whichever of landing and arrival is
    // closer to the note: early presses are judged by the arrival a frame later (0.95 -> 0.967: Perfect;
    // 0.90 -> 0.917: Good, never an early Bad), late ones by the press itself
    [InlineData(0.95f, 1, 0, 0)]
    [InlineData(0.90f, 0, 0, 1)]
    [InlineData(1.05f, 0, 1, 0)]
    [InlineData(1.00f, 1, 0, 0)]
    public void An_outer_lane_key_press_is_judged_by_the_closer_of_press_and_arrival(float pressAt, int perfect, int great, int good)
    {
        using var play = PlayHarness.Sized("32,192,1000,1,0,0:0:0:0:", 1080, 1920);
        play.RunToJustBefore(pressAt);
        play.Host.PressKey(Key.A);
        play.Driver.Frames(3);
        Assert.Equal((perfect, great, good), (play.Play.perfect, play.Play.great, play.Play.good));
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(540, 960, 960, 960)]
    public void After_the_window_is_resized_a_key_and_a_pointer_still_hit_their_lane(int width, int height, int newWidth, int newHeight)
    {
        // lane 2 at 1.00 s and at 2.00 s; the window changes size before either
        using var play = PlayHarness.Sized("160,192,1000,1,0,0:0:0:0:;160,192,2000,1,0,0:0:0:0:", width, height);
        play.RunTo(0.5f);
        play.Host.SetScreenSize(newWidth, newHeight);
        play.RunToJustBefore(1f);
        play.Host.PressKey(Key.D);
        play.Driver.Frames(3);
        play.Host.ReleaseKey(Key.D);
        Assert.Equal(1, play.Play.perfect);

        play.RunToJustBefore(2f);
        play.Host.Touches.Down(0, play.Play.playArea.ViewportToWindow(play.Play.hitPosScreen[2].X, 0.8f).X, newHeight * 0.8f);
        play.Driver.Frames(3);
        Assert.Equal(2, play.Play.perfect);
    }
}
