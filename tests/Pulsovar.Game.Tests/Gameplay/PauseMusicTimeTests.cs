using Pulsovar.Engine;
using Pulsovar.Game.Tests.Gameplay;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Pausing at 60 frames a second: the music time stands still, frames and touches go on.</summary>
public class PauseMusicTimeTests
{
    [Fact]
    public void A_touch_during_a_pause_is_not_judged_and_the_music_resumes_where_it_stopped()
    {
        using var play = PlayHarness.Start("224,192,1000,1,0,0:0:0:0:");
        play.RunUntil(0.95f);
        var window = new GameObject("PauseWindow");
        play.Play.PauseMusic(window);
        play.Run(30);
        play.Down(0, lane: 3);
        play.Run(30);
        // nothing judged, and nothing became late while the music stood still
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);
        play.Play.ReturnGame(window);
        Assert.Equal(0.95f, play.Now, 3);
    }

    [Theory]
    // a mash at 150 BPM (beat 0.4 s) scrubbed every 0.1 s, paused for a number of frames in between
    [InlineData(12, Judgement.Perfect)]
    [InlineData(30, Judgement.Miss)]
    public void A_pause_longer_than_a_beat_times_a_mash_out(int pausedFrames, int ending)
    {
        using var play = PlayHarness.Start("224,192,1000,128,2,3000:0:0:0:0:", bpm: 150);
        play.Down(0, lane: 5);
        play.RunUntil(0.98f);
        play.Move(0, lane: 3, offset: 0.01f);
        play.Run(1);
        Assert.Equal(1, play.Play.perfect);

        var window = new GameObject("PauseWindow");
        var right = true;
        var paused = false;
        while (play.Now < 3.05f)
        {
            if (!paused && play.Now >= 2f)
            {
                play.Play.PauseMusic(window);
                play.Run(pausedFrames);
                play.Play.ReturnGame(window);
                paused = true;
            }
            right = !right;
            play.Move(0, lane: 3, offset: right ? 0.01f : -0.01f);
            play.Run(6);
        }
        Assert.Empty(play.Play.LongNotesQue);
        Assert.Equal(ending == Judgement.Perfect ? (2, 0, 0, 0, 0) : (1, 0, 0, 0, 1), play.Counts);
    }
}
