/*
 * Checks the title logo's motion, the ready clips' voice lines and word sizes, and how GameVideos
 * makes, caches and resets its clips. Motion is read straight from TitleLogoMotion, while drawn
 * results are sampled with a CoverageProbe. The content root and the cached clips are static state
 * shared between tests, so each test begins with VideoContent.Use, or restores it at the end if it
 * points the root elsewhere.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Tests.Videos;

public class TitleAndReadyTests
{
    [Fact]
    public void TitleLogoMovesInThenHoldsStillFromFrame41ToTheEnd()
    {
        VideoContent.Use();
        var clip = GameVideos.TitleLogo;
        Assert.True(clip.FrameCount > 45, "the prompt needs the video still playing after frame 40");
        // Frame 41 is the reference pose: each later frame must equal it exactly, and it must be
        // fully opaque.
        var still = TitleLogoMotion.LogoPlacement(41);
        for (var f = 41; f < clip.FrameCount; f++) Assert.Equal(still, TitleLogoMotion.LogoPlacement(f));
        Assert.Equal(1f, still.Alpha);

        var start = TitleLogoMotion.LogoPlacement(VideoStyle.FirstShownFrame);
        var flying = TitleLogoMotion.LogoPlacement(12);
        Assert.True(start.Alpha < 1);
        Assert.NotEqual(still.Width, flying.Width);
        Assert.NotEqual(still.Angle, flying.Angle);
    }

    [Fact]
    public void TitleLogoStaysOnScreenAndLeavesTheTitleVisibleAroundIt()
    {
        VideoContent.Use();
        var clip = GameVideos.TitleLogo;
        var pose = TitleLogoMotion.LogoPlacement(clip.LastFrame);
        // The pose is in fractions of the screen, so centre plus or minus half the width gives the
        // logo's left and right edges, ignoring its angle.
        Assert.InRange(pose.Centre.X - pose.Width / 2, 0f, 1f);
        Assert.InRange(pose.Centre.X + pose.Width / 2, 0f, 1f);
        Assert.InRange(pose.Centre.Y, 0.2f, 0.5f);   // room for the start prompt below
        var probe = new CoverageProbe();
        clip.DrawFrame(clip.LastFrame, probe, probe.Area);
        // The probe never counts sprites or text as opaque, so zero here means that no solid fill
        // hides the title behind the logo.
        Assert.Equal(0.0, probe.Opaque);
        Assert.True(probe.AnythingDrawn);
    }

    [Fact]
    public void ReadyVideosCarryTheirPacksVoiceLineAndDifferPerPack()
    {
        VideoContent.Use();
        var zero = GameVideos.Ready(0);
        var one = GameVideos.Ready(1);
        Assert.Equal((0, 1), (zero.Pack, one.Pack));
        for (var pack = 0; pack < GameVideos.Packs; pack++)
        {
            var clip = GameVideos.Ready(pack);
            // The voice file is loaded separately, so the comparison is by frame count and
            // samples, not by reference. The time of "GO!" is counted from the first shown frame,
            // because playback starts there and not at frame 0.
            var expected = AudioClip.Load(Path.Combine(VideoContent.Root, "Voice", pack.ToString(), "Ready.ogg"));
            Assert.NotNull(expected);
            Assert.NotNull(clip.Sound);
            Assert.Equal(expected!.Frames, clip.Sound!.Frames);
            Assert.True(expected.Samples.SequenceEqual(clip.Sound.Samples), $"pack {pack} plays another line");
            // "GO!" comes once the line has been spoken.
            Assert.True((clip.GoFrame - VideoStyle.FirstShownFrame) / clip.FrameRate >= clip.Sound.Length);
            Assert.True(clip.LastFrame > clip.GoFrame);
        }
        Assert.False(zero.Sound!.Samples.SequenceEqual(one.Sound!.Samples));
    }

    [Fact]
    public void ReadyWordsOnAWideWindowKeepThePhoneShapesSize()
    {
        VideoContent.Use();
        var clip = GameVideos.Ready(0);
        // Each call needs its own probe: TextSizes keeps the largest size since the probe was
        // made, and Reset does not clear it. The lookup throws if the text was never drawn.
        float Largest(string text, int width)
        {
            var probe = new CoverageProbe(width, 1080);
            for (var f = 0; f < clip.FrameCount; f++) clip.DrawFrame(f, probe, probe.Area);
            return probe.TextSizes[text];
        }
        // At height 1080 a 9:16 phone shape is 607 wide (1080 * 9 / 16 = 607.5), so the words may
        // not grow beyond that width's size, within a tolerance of 1.
        foreach (var word in new[] { "READY?", "GO!", "ILVARA" })
            Assert.Equal(Largest(word, 607), Largest(word, 1920), 1f);
        Assert.True(Largest("GO!", 540) < Largest("GO!", 607), "a narrower window still shrinks the words");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(-1, 1)]
    public void AnyPackOtherThanZeroGetsPackOnesVideo(int asked, int shown)
    {
        // Pack numbers are not clamped to the nearest: -1 gives pack 1, not pack 0. The result
        // must be the same cached instance, not an equal copy.
        VideoContent.Use();
        Assert.Equal(shown, GameVideos.Ready(asked).Pack);
        Assert.Same(GameVideos.Ready(shown), GameVideos.Ready(asked));
    }

    [Fact]
    public void MissingContentLeavesSilentClipsThatStillDraw()
    {
        var empty = Directory.CreateTempSubdirectory("pv-videos-empty-").FullName;
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        try
        {
            Resources.ContentRoot = empty;
            // Without this reset, clips cached with their sound by an earlier test would be
            // returned and the empty folder never tried.
            GameVideos.Reset();
            var probe = new CoverageProbe();
            foreach (var clip in new GameVideoClip[] { GameVideos.Ready(0), GameVideos.Ready(1), GameVideos.TitleLogo, GameVideos.InLong })
            {
                Assert.Null(clip.Sound);
                for (var f = 0; f < clip.FrameCount; f++) clip.DrawFrame(f, probe, probe.Area);
            }
            Assert.True(GameVideos.Ready(1).FrameCount > 45);
            Assert.Contains(lines, l => l.Contains("Voice/1/Ready"));
        }
        finally
        {
            // Restoring comes first, even after a failed assertion, so later tests get neither the
            // silent clips nor a root that has been deleted.
            VideoContent.Use();
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void PreloadMakesTheClipsTheScreensThenGet()
    {
        VideoContent.Use();
        Assert.True(GameVideos.PreloadAsync().Wait(TimeSpan.FromSeconds(30)));
        var preloaded = GameVideos.Ready(1);
        Assert.NotNull(preloaded.Sound);
        // A second preload must keep the clips already made, or a screen holding one would differ
        // from the catalogue.
        Assert.True(GameVideos.PreloadAsync().Wait(TimeSpan.FromSeconds(30)));
        Assert.Same(preloaded, GameVideos.Ready(1));
    }

    [Fact]
    public void CatalogueMakesEachClipOnce()
    {
        VideoContent.Use();
        Assert.Same(GameVideos.InLong, GameVideos.InLong);
        Assert.Same(GameVideos.Ready(0), GameVideos.Ready(0));
        var before = GameVideos.TitleLogo;
        GameVideos.Reset();
        Assert.NotSame(before, GameVideos.TitleLogo);
    }
}
