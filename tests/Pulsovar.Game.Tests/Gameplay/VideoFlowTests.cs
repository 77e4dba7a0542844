/*
 * Runs plays with their videos in place and checks that scene and song changes wait for them.
 * Driver.Until steps frames until a condition holds and returns false if the frame limit comes
 * first, so each wait is also an assertion. One test follows the intro up to the song's start, the
 * other the ending up to the result scene.
 */
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The intro videos start the song; the covering video lets the next scene in.</summary>
public class VideoFlowTests
{
    private const string OneTap = "96,192,1000,1,0,0:0:0:0:";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_voice_pack_picks_the_ready_video_and_its_end_starts_the_song(int voicePack)
    {
        using var play = PlayHarness.WithVideos(OneTap, new SaveData { voicePack = voicePack });
        var (ilvara, pembrix) = (play.Play.areYouReadyIlvara!, play.Play.areYouReadyPembrix!);
        var voice = voicePack == 0 ? ilvara : pembrix;
        var other = voicePack == 0 ? pembrix : ilvara;

        // The ready video shows only after the opening video is hidden, and the song must still be
        // waiting at that point.
        Assert.True(play.Driver.Until(() => voice.GameObject.ActiveSelf, 300));
        Assert.False(play.Play.videoOutLong!.GameObject.ActiveSelf);
        Assert.False(play.Play.musicIsStart);
        Assert.True(voice.isPlaying);

        Assert.True(play.Driver.Until(() => play.Play.musicIsStart, 300));
        Assert.False(voice.GameObject.ActiveSelf);
        Assert.False(other.GameObject.ActiveSelf);
        Assert.True(play.Play.audioSource!.isPlaying);
    }

    [Fact]
    public void Leaving_waits_for_the_covering_video_and_the_results_go_out_once()
    {
        var finished = 0;
        using var play = PlayHarness.WithVideos(OneTap, new SaveData(), auto: true, musicSeconds: 2);
        // Subscribed before any waiting, so that a second report anywhere up to the loaded result
        // scene would be counted.
        play.Play.PlayFinished += _ => finished++;
        Assert.True(play.Driver.Until(() => play.Play.ope != null, 600));
        var ope = play.Play.ope!;
        // The next scene is already loading but may not activate until the covering video has done
        // its part.
        Assert.False(ope.allowSceneActivation);
        Assert.True(play.Play.videoInShort!.GameObject.ActiveSelf);
        Assert.True(play.Driver.Until(() => ope.allowSceneActivation, 120));
        Assert.True(play.RunUntilLoaded(() => play.Host.Runtime.Scenes.ActiveSceneName == GameController.ResultScene));
        Assert.Equal(1, finished);
        Assert.Equal(GameController.ResultScene, play.Host.Runtime.Scenes.ActiveSceneName);
    }
}
