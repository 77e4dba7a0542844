using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Judgements, holds, mashes and empty presses sound through the effects group at the player's hit sound volume.</summary>
public class HitSoundTests
{
    private static string[] Playing(PlayHarness play) =>
        play.Play.hitSounds!.voices.Where(v => v!.isPlaying).Select(v => v!.clip!.Name).ToArray();

    // The clips decode on a worker and reach the play through the main thread's queue.
    private static PlayHarness Start(string hitObjects)
    {
        var play = PlayHarness.Start(hitObjects);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            play.Host.Runtime.MainThread.Drain();
            return play.Play.hitSounds!.clips.All(c => c != null);
        }, 10_000));
        return play;
    }

    [Fact]
    public void A_hit_plays_its_judgements_sound_and_a_press_on_an_empty_lane_the_dry_hit()
    {
        // lane 2 tap at 1.00 s, nothing on lane 5
        using var play = Start("160,192,1000,1,0,0:0:0:0:");
        play.Play.preferences.hitSoundVolume = 0.4f;
        play.Play.hitSounds!.volume = 0.4f;
        Assert.All(play.Play.hitSounds.clips, Assert.NotNull);
        Assert.All(play.Play.hitSounds.voices, v => Assert.Equal("SE", v!.outputAudioMixerGroup!.Name));

        play.Host.PressKey(Key.D);
        play.At(1.05f);
        Assert.Equal(["Great"], Playing(play).Select(Short));
        Assert.All(play.Play.hitSounds.voices.Where(v => v!.isPlaying), v => Assert.Equal(0.4f, v!.volume));

        play.Host.PressKey(Key.K);
        play.At(1.5f);
        Assert.Contains("DryHit", Playing(play).Select(Short));
    }

    [Fact]
    public void A_miss_is_silent_and_a_hold_head_sounds_with_the_hold()
    {
        // hold on lane 1 from 1.00 s to 2.00 s; a tap on lane 2 at 1.50 s left to the sweep
        using var play = Start("96,192,1000,128,0,2000:0:0:0:0:\n160,192,1500,1,0,0:0:0:0:");
        play.Host.PressKey(Key.S);
        play.At(0.99f);
        play.At(1.0f);
        Assert.Equal(["Long", "Perfect"], Playing(play).Select(Short).Order());
        play.At(1.8f);
        Assert.Equal(1, play.Play.miss);
        Assert.DoesNotContain("Bad", Playing(play).Select(Short));
    }

    private static string Short(string clipName) => Path.GetFileNameWithoutExtension(clipName);
}
