using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// Key presses stamped between frames are judged at their stamps, not at the frame that sees them; the
/// rest of the frame (the sweep, scrolling) runs at the frame's time.
/// </summary>
public class StampedPressTests
{
    // lane 2 (D) tap at 1.00 s
    private const string InnerTap = "160,192,1000,1,0,0:0:0:0:";

    public static TheoryData<double?, float, int> InnerTapCases => new()
    {
        // a late press stamped inside Perfect, seen by a frame that alone would make it Great
        { 1.039, 1.045f, Judgement.Perfect },
        // an early press stamped in Great, seen by a frame that alone would make it Perfect
        { 0.955, 0.965f, Judgement.Great },
        // without a stamp the frame's time counts, as before
        { null, 1.045f, Judgement.Great },
        // stamped inside Bad, seen only after the miss sweep's limit: judged once, by the stamp
        { 1.115, 1.13f, Judgement.Bad },
    };

    [Theory]
    [MemberData(nameof(InnerTapCases))]
    public void An_inner_tap_is_judged_by_the_press_stamp(double? stamp, float frame, int expected)
    {
        using var play = PlayHarness.Start(InnerTap);
        play.At(0.9f);
        Press(play, Key.D, stamp);
        play.At(frame);
        play.At(frame + 0.02f);
        play.At(1.5f);
        Assert.Equal(Expected(expected), play.Counts);
    }

    [Fact]
    public void An_outer_lane_tap_and_a_hold_head_take_the_press_stamp_as_the_arrival()
    {
        // lane 7 (;) tap at 1.00 s, hold on lane 1 (S) from 2.00 s to 3.00 s
        using var play = PlayHarness.Start("480,192,1000,1,0,0:0:0:0:\n96,192,2000,128,0,3000:0:0:0:0:");
        play.At(0.9f);
        play.Host.PressKey(Key.Semicolon, 1.035);
        play.At(1.045f);
        play.At(1.062f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);

        play.Host.PressKey(Key.S, 1.962);
        play.At(1.97f);
        play.At(1.99f);
        Assert.Equal((2, 0, 0, 0, 0), play.Counts);
        Assert.Equal(Judgement.Perfect, play.Play.notes[1].judge);
    }

    [Fact]
    public void A_hold_end_is_judged_by_the_fresh_press_stamp()
    {
        // hold on lane 1 (S) from 1.00 s to 2.00 s
        using var play = PlayHarness.Start("96,192,1000,128,0,2000:0:0:0:0:");
        play.Host.PressKey(Key.S, 0.99);
        play.At(0.995f);
        play.At(1.01f);
        play.Host.ReleaseKey(Key.S, 1.5);
        play.At(1.51f);
        play.At(1.52f);
        play.Host.PressKey(Key.S, 2.038);
        play.At(2.05f);
        Assert.Equal((2, 0, 0, 0, 0), play.Counts);
        Assert.Empty(play.Play.LongNotesQue);
    }

    [Fact]
    public void A_key_let_go_through_a_hold_end_is_judged_by_the_release_stamp()
    {
        // hold on lane 1 (S) from 1.00 s to 2.00 s, the key held through its end
        using var play = PlayHarness.Start("96,192,1000,128,0,2000:0:0:0:0:");
        play.Host.PressKey(Key.S, 0.99);
        play.At(0.995f);
        play.At(1.01f);
        play.At(1.9f);
        play.Host.ReleaseKey(Key.S, 2.035);
        play.At(2.05f);
        Assert.Equal((2, 0, 0, 0, 0), play.Counts);
        Assert.Empty(play.Play.LongNotesQue);
    }

    [Fact]
    public void A_stamped_mash_crossing_starts_the_time_out_at_the_stamp()
    {
        // mash on lane 4 (J) from 1.00 s to 3.00 s at 120 bpm: one beat is 0.5 s
        using var play = PlayHarness.Start("288,192,1000,128,2,3000:0:0:0:0:");
        play.At(1.01f);
        var note = play.Play.notes[0];
        play.Host.PressKey(Key.J, 1.100);
        play.At(1.105f);
        play.At(1.120f);
        Assert.Equal(1, note.hitsCount);
        Assert.Equal(0.020f, note.mashTime, 4);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_still_lands_moves_and_lifts()
    {
        // lane 0 (A) tap at 1.00 s: judged by the move, which a one-frame tap used to skip
        using var play = PlayHarness.Start("32,192,1000,1,0,0:0:0:0:");
        play.At(0.9f);
        play.Host.PressKey(Key.A, 0.995);
        play.Host.ReleaseKey(Key.A, 1.000);
        play.At(1.01f);
        play.At(1.03f);
        play.At(1.05f);
        Assert.Equal((1, 0, 0, 0, 0), play.Counts);
        Assert.False(play.Host.IsKeyDown(Key.A));
    }

    [Fact]
    public void The_play_stamps_with_its_song_and_lets_go_of_it_when_it_ends()
    {
        using var play = PlayHarness.Start(InnerTap);
        var input = play.Host.Runtime.Input;
        Assert.Same(play.Play.audioSource, input.StampClock);
        play.Play.GoMenu();
        play.Run(3);
        GameObject.Destroy(play.Play.GameObject);
        play.Run(1);
        Assert.Null(input.StampClock);
    }

    private static void Press(PlayHarness play, Key key, double? stamp)
    {
        if (stamp is { } s) play.Host.PressKey(key, s);
        else play.Host.PressKey(key);
    }

    private static (int, int, int, int, int) Expected(int code) => code switch
    {
        Judgement.Perfect => (1, 0, 0, 0, 0),
        Judgement.Great => (0, 1, 0, 0, 0),
        Judgement.Good => (0, 0, 1, 0, 0),
        Judgement.Bad => (0, 0, 0, 1, 0),
        _ => (0, 0, 0, 0, 1),
    };
}
