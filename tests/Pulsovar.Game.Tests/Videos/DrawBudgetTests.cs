/*
 * Draws the clips listed in TransitionRuleTests.ClipNames frame by frame and checks two costs:
 * draw calls per frame and bytes allocated. Both tests call VideoContent.Use first, which sets the
 * content root and drops clips made earlier, then look each clip up by name. A NullGraphics takes
 * the drawing, and its running call count is read around each frame.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Tests.Videos;

public class DrawBudgetTests
{
    // Each call is one quad, sprite or text; a frame of video should stay a small part of a frame's drawing.
    private const int MaxCallsPerFrame = 2500;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(3000, 400)]
    public void EveryFrameOfEveryClipDrawsWithAFewHundredQuads(int width, int height)
    {
        VideoContent.Use();
        var g = new NullGraphics(width, height);
        var worst = 0L;
        var worstAt = "";
        foreach (var name in TransitionRuleTests.ClipNames)
        {
            var clip = (GameVideoClip)VideoGalleryScene.ClipNamed(name)!;
            for (var f = 0; f < clip.FrameCount; f++)
            {
                // Calls grows from frame to frame, so one frame's cost is a difference; the strict
                // comparison keeps the first frame that reached the worst count.
                var before = g.Calls;
                clip.DrawFrame(f, g, new RectF(0, 0, width, height));
                if (g.Calls - before > worst) (worst, worstAt) = (g.Calls - before, name + " frame " + f);
            }
        }
        Assert.True(worst <= MaxCallsPerFrame, $"{worstAt} draws {worst} times");
    }

    [Fact]
    public void DrawingAFrameAllocatesNothing()
    {
        VideoContent.Use();
        var g = new NullGraphics(1080, 1920);
        var area = new RectF(0, 0, 1080, 1920);
        foreach (var name in TransitionRuleTests.ClipNames)
        {
            var clip = (GameVideoClip)VideoGalleryScene.ClipNamed(name)!;
            // An unmeasured pass runs first, so allocations made once, on first drawing, stay out
            // of the byte count.
            for (var f = 0; f < clip.FrameCount; f++) clip.DrawFrame(f, g, area);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < clip.FrameCount; f++) clip.DrawFrame(f, g, area);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
