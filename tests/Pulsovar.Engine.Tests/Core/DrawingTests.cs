/*
 * Checks which quads FrameRenderer sends to the graphics interface, where their corners land and
 * in what order they come. Each test places a camera and some QuadRenderers, renders once into a
 * Recorder and inspects the stored corners. Most share the camera from Scene, whose numbers make
 * the expected pixels easy to work out by hand. One test also compares the drawn position with the
 * camera's own conversion methods.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class DrawingTests
{
    /// <summary>
    /// Keeps the corners of each quad or sprite in call order and drops colours and text, so list
    /// order is draw order.
    /// </summary>
    private sealed class Recorder(int w, int h) : IGraphics
    {
        public readonly List<Vector2[]> Quads = new();
        public int Width => w;
        public int Height => h;
        public void Clear(Color color) { }
        public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Quads.Add([a, b, c, d]);
        public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd) => Quads.Add([a, b, c, d]);
        public void DrawSprite(Sprite s, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Quads.Add([tl, tr, br, bl]);
        public void DrawSpriteRegion(Sprite s, RectF uv, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Quads.Add([tl, tr, br, bl]);
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public readonly List<RectF> Clips = new();
        public void PushClip(RectF rect) => Clips.Add(rect);
        public void PopClip() { }
    }

    /// <summary>
    /// At 90° and 10 units away, the plane z = 0 shows 20 units over 1000 pixels, or 50 pixels a
    /// unit, with the world origin at pixel (500, 500).
    /// </summary>
    private static (HeadlessHost host, Camera cam) Scene()
    {
        var host = new HeadlessHost(1000, 1000);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return (host, cam);
    }

    [Fact]
    public void QuadInViewIsDrawnAtItsProjectedCornersWithYDown()
    {
        var (host, _) = Scene();
        var quad = new GameObject("q").AddComponent<QuadRenderer>();
        quad.size = new Vector2(10, 10);
        var g = new Recorder(1000, 1000);
        FrameRenderer.Render(host.Runtime, g);
        var q = Assert.Single(g.Quads);
        // 10 units away with a 90° view: the view is 20 units across, so a 10-unit square spans the middle half.
        Assert.Equal(new Vector2(250, 250), q[0]);
        // Corners run clockwise from the top left, so a change in winding or start corner fails
        // here.
        Assert.Equal(new Vector2(750, 250), q[1]);
        Assert.Equal(new Vector2(750, 750), q[2]);
        Assert.Equal(new Vector2(250, 750), q[3]);
    }

    [Fact]
    public void A_camera_with_a_rect_draws_its_view_into_that_part_of_the_screen_and_the_maths_agrees()
    {
        var host = new HeadlessHost(2000, 1000);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // the right half of the screen, a square of 1000 by 1000 pixels
        cam.rect = new RectF(0.5f, 0f, 0.5f, 1f);
        var quad = new GameObject("q").AddComponent<QuadRenderer>();
        quad.size = new Vector2(10, 10);
        var g = new Recorder(2000, 1000);
        FrameRenderer.Render(host.Runtime, g);

        var q = Assert.Single(g.Quads);
        // The view is 1000 pixels wide and starts at x = 1000, so the corners are the full-screen
        // ones, 250 and 750, moved right by 1000.
        Assert.Equal([new Vector2(1250, 250), new Vector2(1750, 250), new Vector2(1750, 750), new Vector2(1250, 750)], q);
        Assert.Equal([new RectF(1000, 0, 1000, 1000)], g.Clips);
        // The aspect comes from the camera's part of the screen, 1000 / 1000, not from the whole
        // 2000 by 1000 window.
        Assert.Equal(1f, cam.aspect);
        var corner = new Vector3(5, 5, 0);
        // Viewport values are relative to the camera's own rect: 0.5 + 5 / 20 = 0.75 on both axes,
        // and z is the distance ahead of the camera.
        Assert.Equal(new Vector3(0.75f, 0.75f, 10f), cam.WorldToViewportPoint(corner));
        // Screen x includes the rect's offset: 1000 + 0.75 * 1000. Screen y grows upwards, so this
        // corner is at 750 here although it is drawn at y = 250.
        Assert.Equal(new Vector3(1750f, 750f, 10f), cam.WorldToScreenPoint(corner));
        // The z passed in is the depth from the camera, 10, and not the world z, which is 0.
        var back = cam.ScreenToWorldPoint(new Vector3(1750f, 750f, 10f));
        Assert.Equal(corner.X, back.X, 3);
        Assert.Equal(corner.Y, back.Y, 3);
    }

    [Theory]
    [InlineData(0, 0, -20)]   // behind the camera
    [InlineData(100, 0, 0)]   // far off to the right
    [InlineData(0, -100, 0)]  // far below
    public void QuadOutOfViewIsNotDrawn(float x, float y, float z)
    {
        var (host, _) = Scene();
        var quad = new GameObject("q").AddComponent<QuadRenderer>();
        // The camera sits at z = −10 and sees 10 units to each side at z = 0, so 100 lies far
        // outside, and z = −20 is 10 units behind it.
        quad.Transform.Position = new Vector3(x, y, z);
        var g = new Recorder(1000, 1000);
        FrameRenderer.Render(host.Runtime, g);
        Assert.Empty(g.Quads);
    }

    [Fact]
    public void CameraDrawsOnlyItsLayersAndFarRenderersFirst()
    {
        var (host, cam) = Scene();
        // With Default in the mask, the quad on the Effect layer must be left out, which is why
        // two quads are expected from three objects.
        cam.cullingMask.Add("Default");
        new GameObject("near").AddComponent<QuadRenderer>();
        var far = new GameObject("far").AddComponent<QuadRenderer>();
        // This puts the quad at depth 20 against 10 for the near one, so it appears half as large;
        // the size comparison below uses that to tell them apart. It is also created second, so
        // creation order alone would not put it first.
        far.Transform.Position = new Vector3(0, 0, 10);
        new GameObject("fx") { Layer = "Effect" }.AddComponent<QuadRenderer>();
        var g = new Recorder(1000, 1000);
        FrameRenderer.Render(host.Runtime, g);
        Assert.Equal(2, g.Quads.Count);
        // The far quad is smaller on screen and comes first.
        Assert.True(g.Quads[0][1].X - g.Quads[0][0].X < g.Quads[1][1].X - g.Quads[1][0].X);
    }
}
