using Pulsovar.Engine;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The lane keys as fingers: the press is the moment that counts, also for slides and mashes.</summary>
public class KeyboardTests
{
    [Fact]
    public void A_key_press_judges_an_inner_tap_and_an_outer_lane_tap()
    {
        // lane 2 (D) at 1.00 s, lane 7 (;) at 1.50 s
        using var play = PlayHarness.Start("160,192,1000,1,0,0:0:0:0:\n480,192,1500,1,0,0:0:0:0:");
        play.Host.PressKey(Key.D);
        play.At(1.05f);
        Assert.Equal((0, 1, 0, 0, 0), play.Counts);
        play.Host.ReleaseKey(Key.D);
        play.At(1.2f);

        play.Host.PressKey(Key.Semicolon);
        play.At(1.49f);
        Assert.Equal(0, play.Play.perfect);
        play.At(1.60f);
        Assert.Equal((1, 1, 0, 0, 0), play.Counts);
    }

    [Fact]
    public void Holding_the_key_keeps_the_finger_still_and_a_fresh_press_ends_a_hold()
    {
        // hold on lane 1 (S) from 1.00 s to 2.00 s
        using var play = PlayHarness.Start("96,192,1000,128,0,2000:0:0:0:0:");
        play.Host.PressKey(Key.S);
        play.At(0.99f);
        play.At(1.0f);
        Assert.Equal(1, play.Play.perfect);
        play.At(1.5f);
        play.At(1.99f);
        Assert.Equal(1, play.Play.perfect);
        play.Host.ReleaseKey(Key.S);
        play.At(2.0f);
        play.Host.PressKey(Key.S);
        play.At(2.01f);
        Assert.Equal(2, play.Play.perfect);
        Assert.Empty(play.Play.LongNotesQue);
    }

    [Fact]
    public void Each_press_on_a_lane_with_a_mash_in_progress_counts_one_crossing()
    {
        using var play = PlayHarness.Start("288,192,1000,128,2,3000:0:0:0:0:");
        play.At(1.01f);
        var note = play.Play.notes[0];
        for (var i = 0; i < 3; i++)
        {
            play.Host.PressKey(Key.J);
            play.At(1.1f + i * 0.1f);
            play.At(1.12f + i * 0.1f);
            play.At(1.14f + i * 0.1f);
            play.Host.ReleaseKey(Key.J);
            play.At(1.16f + i * 0.1f);
        }
        Assert.Equal(3, note.hitsCount);
        Assert.Equal(3, play.Play.mashCount);
    }
}
