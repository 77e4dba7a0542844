/*
 * Runs clips in a VideoPlayer under a headless host and checks what a screen can observe: the loop
 * event, frame number, playing flag and sound. Play builds the setup and hands back the host, the
 * player and a list that gains the player's frame number at each loopPointReached. The tests then
 * step the host, usually until that list is no longer empty, and read the outcome.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Tests.Videos;

/// <summary>The clips played the way the screens play them: a video player set to frame 2 and started.</summary>
public class PlaybackTests
{
    /// <summary>
    /// The loop handler and the start frame are set before Play is called, so no loop point can
    /// pass unrecorded.
    /// </summary>
    private static (HeadlessHost host, VideoPlayer player, List<int> loops) Play(string name, bool drawFrames = true)
    {
        VideoContent.Use();
        var host = new HeadlessHost(540, 960) { DrawFrames = drawFrames };
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.clip = VideoGalleryScene.ClipNamed(name);
        var loops = new List<int>();
        player.loopPointReached += p => loops.Add(p.frame);
        player.frame = VideoStyle.FirstShownFrame;
        player.Play();
        return (host, player, loops);
    }

    [Theory]
    [MemberData(nameof(TransitionRuleTests.AllClips), MemberType = typeof(TransitionRuleTests))]
    public void EachClipReachesItsLoopPointOnceAndHoldsItsLastFrame(string name)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        var (host, player, loops) = Play(name);
        host.RunUntil(() => loops.Count > 0, 600);
        Assert.Equal([player.frameCount - 1], loops);
        // Running on past the end shows that the event does not fire again and that the last frame
        // stays.
        host.RunFrames(120);
        Assert.Single(loops);
        Assert.False(player.isPlaying);
        Assert.Equal(player.frameCount - 1, player.frame);
        Assert.DoesNotContain(lines, l => l.Contains("failed"));
    }

    [Fact]
    public void TitlePromptConditionIsReachedWhileTheLogoVideoPlays()
    {
        var (host, player, loops) = Play("TitleLogo");
        var promptFrame = -1;
        host.RunUntil(() =>
        {
            // Keeps just the first frame seen past 40; a result of 41 also shows that playback did
            // not skip over that frame.
            if (promptFrame < 0 && player.isPlaying && player.frame > 40) promptFrame = player.frame;
            return loops.Count > 0;
        }, 600);
        Assert.Equal(41, promptFrame);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ReadyVideoSpeaksItsLineThroughThePlayer(int pack)
    {
        var (host, player, loops) = Play("Ready" + pack, drawFrames: false);
        // After a single frame the player's own object must already hold an AudioSource playing
        // the clip's Sound instance.
        host.RunFrame();
        var source = player.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.Same(GameVideos.Ready(pack).Sound, source!.clip);
        Assert.True(source.isPlaying);
        host.RunUntil(() => loops.Count > 0, 600);
        Assert.Single(loops);
        Assert.False(source.isPlaying);
    }
}
