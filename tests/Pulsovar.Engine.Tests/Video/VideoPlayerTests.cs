/*
 * Checks video playback against a headless host that advances game time frame by frame. Player
 * builds a short clip that logs drawn frames and a listener that logs the player's frame at each
 * loop point, so tests can compare what was shown with what was reported. Further tests use a clip
 * with sound, to see that the sound follows the player, and draw a wipe transition directly
 * without a player. Expected frame numbers follow from game frames run × frame duration × clip
 * rate.
 */
using Pulsovar.Engine.Video;

namespace Pulsovar.Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>A clip that records which frames it was asked to draw.</summary>
    private sealed class CountingClip(int frames, float rate) : IVideoClip
    {
        public readonly List<int> Drawn = new();
        public int FrameCount => frames;
        public float FrameRate => rate;
        public Pulsovar.Engine.Audio.AudioClip? Sound => null;
        public void DrawFrame(int frame, IGraphics g, RectF area) => Drawn.Add(frame);
    }

    // 10 frames at 30 per second, the game at 60 frames a second: each video frame lasts two game frames.
    private static (HeadlessHost host, VideoPlayer player, CountingClip clip, List<int> loops) Player()
    {
        var host = new HeadlessHost(100, 100);
        var clip = new CountingClip(10, 30);
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.clip = clip;
        var loops = new List<int>();
        player.loopPointReached += p => loops.Add(p.frame);
        return (host, player, clip, loops);
    }

    [Fact]
    public void LoopPointIsRaisedOnceAfterTheLastFrameHasBeenShownThenThePlayerStopsOnIt()
    {
        var (host, player, clip, loops) = Player();
        host.RunFrame();
        Assert.Empty(clip.Drawn);         // nothing is drawn before the first play
        player.frame = 2;
        player.Play();
        Assert.True(player.isPlaying);
        // The 200 bounds the wait; from frame 2 the remaining 8 video frames need only about 16
        // game frames.
        host.RunUntil(() => loops.Count > 0, 200);
        Assert.Equal([9], loops);
        Assert.Contains(9, clip.Drawn);   // the last frame was on screen before the event
        Assert.Equal(2, clip.Drawn[0]);   // playback started at the frame that was set
        Assert.False(player.isPlaying);

        // A further second shows that the event isn't raised again and that no other frame is
        // drawn after the last.
        host.RunFrames(60);
        Assert.Single(loops);
        Assert.Equal(9, clip.Drawn[^1]);  // an ended entry transition keeps the screen covered
    }

    [Fact]
    public void FramesAdvanceWithGameTimeAtTheClipsRate()
    {
        var (host, player, _, loops) = Player();
        player.Play();
        host.RunFrames(8);                // 8/60 s = 4 video frames
        Assert.Equal(4, player.frame);
        // Game frames now last twice as long, so 3 of them bring 3 more video frames, 4 + 3 = 7. A
        // player that counted game frames instead of time would fall short.
        host.FrameDuration = 1.0 / 30;
        host.RunFrames(3);
        Assert.Equal(7, player.frame);
        Assert.Empty(loops);
    }

    [Fact]
    public void PausedPlayerHoldsItsFrameAndRaisesNothing()
    {
        var (host, player, _, loops) = Player();
        // Starting close to the end makes the pause meaningful: the loop point is so near that 120
        // unpaused frames would certainly reach it.
        player.frame = 8;
        player.Play();
        host.RunFrames(2);
        player.Pause();
        var at = player.frame;
        host.RunFrames(120);
        Assert.Equal(at, player.frame);
        Assert.Empty(loops);
        Assert.True(player.isPaused);
        // Play after Pause goes on from the held frame, and the loop point that was still due
        // comes exactly once.
        player.Play();
        host.RunUntil(() => loops.Count > 0, 60);
        Assert.Single(loops);
    }

    [Fact]
    public void EachPlayRaisesTheLoopPointOnceAndLoopingRaisesItEveryRound()
    {
        var (host, player, _, loops) = Player();
        player.Play();
        // Twice the 20 game frames the clip needs, so the first play is over before the next
        // begins.
        host.RunFrames(40);
        // The ended player rests on its last frame, so it is rewound by hand before playing again.
        player.frame = 0;
        player.Play();
        host.RunFrames(40);
        Assert.Equal(2, loops.Count);

        player.isLooping = true;
        player.frame = 0;
        player.Play();
        host.RunFrames(21 * 3);           // three rounds of 20 game frames and their last frames
        // Two single plays and three rounds make 5. The 63 game frames leave a little slack per
        // round but fall well short of the 80 a fourth would need.
        Assert.Equal(5, loops.Count);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void StopRewindsAndHidesAndHidingTheObjectStopsPlayback()
    {
        var (host, player, clip, loops) = Player();
        player.Play();
        host.RunFrames(4);
        player.Stop();
        // Read before another host frame runs, so Stop itself has to rewind.
        Assert.Equal(0, player.frame);
        // Drops the frames drawn while playing; anything listed afterwards was drawn by a stopped
        // player.
        clip.Drawn.Clear();
        host.RunFrames(3);
        Assert.Empty(clip.Drawn);

        player.Play();
        host.RunFrames(2);
        player.GameObject.SetActive(false);
        host.RunFrames(60);
        Assert.False(player.isPlaying);
        // Being hidden ends playback without counting as reaching the end, so no loop point may be
        // raised.
        Assert.Empty(loops);
    }

    [Fact]
    public void PlayOnAwakePlayerStartsWhenActiveAndAgainWhenShownAfterBeingHidden()
    {
        var (host, player, clip, loops) = Player();
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        // Set before the first host frame, which is early enough for the player to start by
        // itself. After 8 game frames it is at frame 4, just as if Play had been called.
        player.playOnAwake = true;
        host.RunFrames(8);
        Assert.True(player.isPlaying);
        Assert.Equal(4, player.frame);
        player.GameObject.SetActive(false);
        host.RunFrames(5);
        player.GameObject.SetActive(true);
        host.RunFrames(2);
        Assert.True(player.isPlaying);
        // Two game frames after being shown again give frame 1; resuming from frame 4 would give a
        // higher number.
        Assert.Equal(1, player.frame);   // started again from the beginning
        Assert.Empty(lines);
    }

    [Fact]
    public void ThrowingLoopPointListenerIsLoggedAndPlaybackStillEnds()
    {
        var (host, player, _, _) = Player();
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        // The exception must end up in the log and not escape through RunFrames, and it must not
        // keep the player from stopping.
        player.loopPointReached += _ => throw new InvalidOperationException("listener broke");
        player.Play();
        host.RunFrames(40);
        Assert.False(player.isPlaying);
        Assert.Contains(lines, l => l.Contains("listener broke"));
    }

    private sealed class SoundClip : IVideoClip
    {
        public int FrameCount => 30;
        public float FrameRate => 30;
        /// <summary>
        /// Created once and stored, so repeated reads return the same object, as the identity check
        /// on the playing clip requires.
        /// </summary>
        public Pulsovar.Engine.Audio.AudioClip? Sound { get; } = Pulsovar.Engine.Audio.AudioClip.Silent(1.0, "whoosh");
        public void DrawFrame(int frame, IGraphics g, RectF area) { }
    }

    [Fact]
    public void ClipSoundStartsAtTheFramesTimeAndFollowsPauseAndTheEnd()
    {
        using var audio = new Pulsovar.Engine.Audio.AudioEngine(new Pulsovar.Engine.Audio.HeadlessAudioDevice());
        var host = new HeadlessHost(100, 100);
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.clip = new SoundClip();
        player.frame = 15;
        player.Play();
        var sound = player.audioOutput!;
        Assert.True(sound.isPlaying);
        // Frame 15 at 30 a second is 0.5 s. No host frame has run yet, so Play itself starts the
        // sound at that time.
        Assert.Equal(0.5f, sound.time, 3);
        Assert.Same(player.clip.Sound, sound.clip);
        player.Pause();
        Assert.False(sound.isPlaying);
        player.Play();
        Assert.True(sound.isPlaying);
        // One second of game time is more than the half second of video left, so both picture and
        // sound have ended.
        host.RunFrames(60);
        Assert.False(player.isPlaying);
        Assert.False(sound.isPlaying);
    }

    [Fact]
    public void WipeCoversFromClearToCoveredAndUncoversTheOtherWay()
    {
        var cover = new WipeTransitionClip(covering: true, frameCount: 20);
        var uncover = new WipeTransitionClip(covering: false, frameCount: 20);
        // Twenty frames are numbered 0 to 19, and the wipe has to reach its full extremes on the
        // first and last of them.
        Assert.Equal((0f, 1f), (cover.CoverAt(0), cover.CoverAt(19)));
        Assert.Equal((1f, 0f), (uncover.CoverAt(0), uncover.CoverAt(19)));
        var g = new NullGraphics(540, 960);
        cover.DrawFrame(0, g, new RectF(0, 0, 540, 960));
        // With nothing covered the clip must make no draw call at all; fully covered it makes at
        // least one per band.
        Assert.Equal(0, g.Calls);
        cover.DrawFrame(19, g, new RectF(0, 0, 540, 960));
        Assert.True(g.Calls >= cover.Bands);
    }
}
