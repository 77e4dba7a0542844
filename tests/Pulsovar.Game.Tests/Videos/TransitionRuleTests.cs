/*
 * Checks the clips' Coverage values against what their frames really draw, so that a scene can
 * change unseen behind a full cover. Coverage is the clip's own claim; CoverageProbe samples a
 * grid of points to test it. The probe accumulates drawing, so it is reset before each frame that
 * is judged alone. ClipNames feeds AllClips here and also drives the loops in DrawBudgetTests.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Tests.Videos;

/// <summary>The promises the screens rely on: entry videos end covered, exit videos start covered and end clear.</summary>
public class TransitionRuleTests
{
    public static TheoryData<string> EntryClips => new() { "InLong", "InShort" };
    public static TheoryData<string> ExitClips => new() { "OutShort", "OutLong" };
    /// <summary>
    /// A name added here is picked up by the draw budget, playback and coverage tests, and must be
    /// one that VideoGalleryScene.ClipNamed knows.
    /// </summary>
    internal static readonly string[] ClipNames = ["InLong", "InShort", "OutShort", "OutLong", "TitleLogo", "Ready0", "Ready1"];
    public static TheoryData<string> AllClips => new(ClipNames);

    /// <summary>
    /// Use drops the cached clips, so a clip fetched by an earlier call is no longer the one
    /// GameVideos returns.
    /// </summary>
    private static GameVideoClip Clip(string name)
    {
        VideoContent.Use();
        return (GameVideoClip)VideoGalleryScene.ClipNamed(name)!;
    }

    [Theory]
    [MemberData(nameof(EntryClips))]
    public void EntryVideoCoversMoreEveryFrameFromAClearStartToAFullCover(string name)
    {
        var clip = Clip(name);
        Assert.Equal(0f, clip.Coverage(VideoStyle.FirstShownFrame));
        Assert.Equal(1f, clip.Coverage(clip.LastFrame));
        // Starts at 1 because each frame is compared with the one before. Equal neighbours pass,
        // so coverage may pause but not fall.
        for (var f = 1; f < clip.FrameCount; f++)
            Assert.True(clip.Coverage(f) >= clip.Coverage(f - 1), $"{name}: coverage falls from frame {f - 1} to {f}");
    }

    [Theory]
    [MemberData(nameof(ExitClips))]
    public void ExitVideoCoversLessEveryFrameFromAFullCoverToAClearEnd(string name)
    {
        var clip = Clip(name);
        // Whole until frame 6, when the screen takes away the still cover image it keeps under the video.
        for (var f = 0; f <= 6; f++) Assert.Equal(1f, clip.Coverage(f));
        Assert.Equal(0f, clip.Coverage(clip.LastFrame));
        for (var f = 1; f < clip.FrameCount; f++)
            Assert.True(clip.Coverage(f) <= clip.Coverage(f - 1), $"{name}: coverage rises from frame {f - 1} to {f}");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void FramesAtFullCoverageHideEverythingAndFramesAtNoneHideNothing(string name)
    {
        var clip = Clip(name);
        var probe = new CoverageProbe();
        for (var f = 0; f < clip.FrameCount; f++)
        {
            probe.Reset();
            clip.DrawFrame(f, probe, probe.Area);
            var coverage = clip.Coverage(f);
            // Only the two extremes are checked against the drawing; a partial value such as 0.4
            // makes no claim here. The exact comparison with 1 works because the share is a count
            // divided by the number of points.
            if (coverage >= 1) Assert.True(probe.Opaque == 1, $"{name} frame {f}: coverage 1 but {probe.Opaque:P0} hidden");
            else if (coverage <= 0) Assert.True(probe.Opaque == 0, $"{name} frame {f}: coverage 0 but {probe.Opaque:P0} hidden");
        }
    }

    [Fact]
    public void EntryEndsAndExitStartsOnThePlainCoverSoTheSceneChangeIsSeamless()
    {
        VideoContent.Use();
        var probe = new CoverageProbe();
        foreach (var entry in new GameVideoClip[] { GameVideos.InLong, GameVideos.InShort })
        {
            probe.Reset();
            entry.DrawFrame(entry.LastFrame, probe, probe.Area);
            Assert.Equal(1.0, probe.CoveredBy(VideoStyle.Cover));
            // CoveredBy alone would miss a translucent shape drawn on top, since the opaque colour
            // beneath stays recorded; this check also looks at the overlay marks.
            Assert.False(probe.AnythingOverCover(VideoStyle.Cover), entry.GetType().Name + " draws over its last cover");
        }
        foreach (var exit in new GameVideoClip[] { GameVideos.OutShort, GameVideos.OutLong })
        {
            probe.Reset();
            exit.DrawFrame(0, probe, probe.Area);
            Assert.Equal(1.0, probe.CoveredBy(VideoStyle.Cover));
            probe.Reset();
            exit.DrawFrame(exit.LastFrame, probe, probe.Area);
            // Stricter than zero coverage: even a translucent sprite or text left on the last
            // frame would fail.
            Assert.False(probe.AnythingDrawn, exit.GetType().Name + " still draws on its last frame");
        }
    }

    [Fact]
    public void ReadyVideoLeavesTheScreenClearForTheSong()
    {
        VideoContent.Use();
        var probe = new CoverageProbe();
        for (var pack = 0; pack < GameVideos.Packs; pack++)
        {
            var clip = GameVideos.Ready(pack);
            probe.Reset();
            clip.DrawFrame(clip.LastFrame, probe, probe.Area);
            Assert.False(probe.AnythingDrawn);
            Assert.True(Enumerable.Range(0, clip.FrameCount).All(f => clip.Coverage(f) < 1), "the play field stays visible");
        }
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(1000, -1000)]
    public void FramesOutsideTheClipDrawAsItsNearestEnd(int pastTheEnd, int beforeTheStart)
    {
        VideoContent.Use();
        var clip = GameVideos.InShort;
        var probe = new CoverageProbe();
        // With 1 past the end this asks for LastFrame + 1 and must give the full cover; -1 must
        // give the entry clip's clear start.
        clip.DrawFrame(clip.LastFrame + pastTheEnd, probe, probe.Area);
        Assert.Equal(1.0, probe.CoveredBy(VideoStyle.Cover));
        probe.Reset();
        clip.DrawFrame(beforeTheStart, probe, probe.Area);
        Assert.False(probe.AnythingDrawn);
    }

    [Fact]
    public void AnEmptyScreenAreaDrawsNothing()
    {
        VideoContent.Use();
        var probe = new CoverageProbe();
        // The last frame is used because it normally covers everything. A quad shrunk to a single
        // point would still fail: its cross products are all zero, which the probe treats as
        // inside for each sample, so the clip must make no visible draw at all.
        GameVideos.InLong.DrawFrame(GameVideos.InLong.LastFrame, probe, new RectF(0, 0, 0, 0));
        Assert.False(probe.AnythingDrawn);
    }
}
