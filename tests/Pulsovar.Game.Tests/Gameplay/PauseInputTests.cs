/*
 * Plays short charts through PlayHarness, opens and closes the pause window with Escape, and makes
 * touches and key presses while it is open. After the resume, each test repeats the input with a
 * fresh touch that must work, which shows that the earlier silence came from the pause and not
 * from a badly aimed touch.
 */
using Pulsovar.Engine;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>While the pause window is open it alone takes input: nothing reaches the play, then or after the resume.</summary>
public class PauseInputTests
{
    /// <summary>
    /// Opens the window or closes it, depending on the state. Press and release get a frame each,
    /// so the next call is seen as a new press.
    /// </summary>
    private static void TogglePause(PlayHarness play)
    {
        play.Host.PressKey(Key.Escape);
        play.Run(1);
        play.Host.ReleaseKey(Key.Escape);
        play.Run(1);
    }

    [Fact]
    public void Touches_and_keys_in_the_pause_window_judge_nothing_however_often_they_come()
    {
        using var play = PlayHarness.Start("224,192,1000,1,0,0:0:0:0:\n288,192,1000,1,0,0:0:0:0:");
        // 30 ms before both notes, so a touch on lane 3 or the J key for lane 4 would be close
        // enough to judge them if it got through.
        play.RunUntil(0.97f);
        TogglePause(play);
        Assert.True(play.Play.IsPaused);
        for (var i = 0; i < 5; i++)
        {
            play.Down(0, lane: 3);
            play.Host.PressKey(Key.J);
            play.Run(2);
            play.Up(0);
            play.Host.ReleaseKey(Key.J);
            play.Run(2);
        }
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);
        Assert.Equal(0, play.Play.score);

        TogglePause(play);
        Assert.False(play.Play.IsPaused);
        play.RunUntil(1.0f);
        play.Down(0, lane: 3);
        play.Host.PressKey(Key.J);
        play.Run(1);
        // The frame after 1.0 s need not hit the note time exactly, so perfect and great both
        // count.
        Assert.Equal(2, play.Play.perfect + play.Play.great);
    }

    [Fact]
    public void A_finger_and_a_key_that_came_down_in_the_pause_reach_no_note_after_the_resume_until_they_lift()
    {
        // an outer-lane tap is hit by sliding onto it, a mash head by sliding onto its lane
        using var play = PlayHarness.Start("32,192,1000,1,0,0:0:0:0:\n288,192,1200,128,2,1600:0:0:0:0:");
        play.RunUntil(0.9f);
        TogglePause(play);
        play.Down(0, lane: 1);
        play.Host.PressKey(Key.J);
        play.Run(2);
        TogglePause(play);

        play.RunUntil(1.0f);
        play.Move(0, lane: 0);
        play.Run(1);
        play.RunUntil(1.1f);
        for (var i = 0; i < 6; i++)
        {
            // The changing offset moves the finger by about 22 pixels between frames, so it scrubs
            // the lane and does not merely rest on it.
            play.Move(0, lane: 4, offset: i % 2 == 0 ? 0.01f : -0.01f);
            play.Run(1);
        }
        Assert.Equal(0, play.Play.perfect + play.Play.great + play.Play.good + play.Play.bad);
        Assert.Equal(0, play.Play.mashCount);

        play.Up(0);
        play.Host.ReleaseKey(Key.J);
        play.Run(1);
        // Repeats the slide onto lane 4 with a finger that landed after the resume. The head now
        // counts, so the zeros above were due to the finger's origin.
        play.Down(1, lane: 3);
        play.Run(1);
        play.Move(1, lane: 4, offset: 0.01f);
        play.Run(1);
        Assert.Equal(1, play.Play.perfect);
    }

    [Fact]
    public void No_lane_flashes_under_the_pause_window()
    {
        // The note is at 3 s, far from the touches at about 0.5 s, so no judgement is involved in
        // the flash.
        using var play = PlayHarness.Start("224,192,3000,1,0,0:0:0:0:");
        play.RunUntil(0.5f);
        var feedback = play.Host.Runtime.Scenes.Active.RootObjects.Single(o => o.Name == "TouchFeedback").FindChild("Feedback3")!;
        TogglePause(play);
        play.Down(0, lane: 3);
        play.Run(1);
        Assert.False(feedback.ActiveSelf);
        // The finger must lift first, or the second Down would not be a new landing.
        play.Up(0);
        TogglePause(play);
        play.Down(0, lane: 3);
        play.Run(1);
        Assert.True(feedback.ActiveSelf);
    }
}
