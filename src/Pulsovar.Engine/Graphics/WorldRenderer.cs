using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// A component drawn in the world through a camera. Renderers are drawn by ascending
/// <see cref="sortingOrder"/>, then from far to near.
/// </summary>
public abstract class WorldRenderer : Component
{
    public int sortingOrder;

    /// <summary>Whether the camera's distance fade applies, by the depth of <see cref="SortPoint"/> (off for long shapes such as lanes).</summary>
    public bool fadesWithDistance = true;

    /// <summary>The point whose distance orders this renderer among those of equal sorting order.</summary>
    public virtual Vector3 SortPoint => Transform.Position;

    /// <summary>
    /// What this renderer draws with (its sprite), so that renderers at about the same distance that share
    /// it are drawn one after another and the window can batch them; none for untextured shapes.
    /// </summary>
    public virtual object? BatchKey => null;

    public abstract void Draw(WorldView view);
}

/// <summary>One camera's view while drawing: projection to top-left pixel coordinates and the target.</summary>
public sealed class WorldView
{
    // The camera's placement and lens, read once per frame rather than once per projected point.
    private Vector3 eye;
    private Quaternion toCamera;
    private float scaleX, scaleY, near, far, fadeStart, fadeEnd;
    // The camera's part of the target in top-left pixels, and its centre.
    private float left, top, width, height, centreX, centreY;

    public WorldView(Camera camera, IGraphics graphics) => Aim(camera, graphics);

    // One view serves every frame: aimed anew at each camera, so drawing makes no garbage.
    internal void Aim(Camera camera, IGraphics graphics)
    {
        Opacity = 1f;
        Camera = camera;
        Graphics = graphics;
        eye = camera.Transform.Position;
        toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        var tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        Area = PixelArea(camera.rect, graphics);
        (left, top, width, height) = (Area.x, Area.y, Area.width, Area.height);
        centreX = left + width * 0.5f;
        centreY = top + height * 0.5f;
        var aspect = height <= 0 ? 1f : width / height;
        scaleX = width / (2f * tanHalf * aspect);
        scaleY = height / (2f * tanHalf);
        near = camera.nearClipPlane;
        far = camera.farClipPlane;
        fadeStart = camera.fadeStart;
        fadeEnd = camera.fadeEnd;
    }

    /// <summary>The opacity factor of a renderer at this depth under the camera's distance fade.</summary>
    public float Fade(WorldRenderer renderer, float depth)
    {
        if (!renderer.fadesWithDistance || fadeStart <= 0 || fadeEnd <= fadeStart || depth <= fadeStart) return 1f;
        return depth >= fadeEnd ? 0f : 1f - (depth - fadeStart) / (fadeEnd - fadeStart);
    }

    /// <summary>Opacity of the renderer being drawn, set by the frame renderer before each draw.</summary>
    public float Opacity { get; internal set; } = 1f;

    /// <summary>The part of the target the camera draws into, in pixels with the origin top-left.</summary>
    public RectF Area { get; private set; }

    /// <summary>Whether the camera draws into only part of the target.</summary>
    public bool IsPartial => left > 0.5f || top > 0.5f || width < Graphics.Width - 0.5f || height < Graphics.Height - 0.5f;

    /// <summary>A camera rect (fractions, bottom-left) as top-left pixels of the target.</summary>
    public static RectF PixelArea(RectF rect, IGraphics graphics)
    {
        float w = graphics.Width, h = graphics.Height;
        return new RectF(rect.x * w, (1f - rect.y - rect.height) * h, rect.width * w, rect.height * h);
    }

    public Camera Camera { get; private set; } = null!;
    public IGraphics Graphics { get; private set; } = null!;

    /// <summary>Distance of a world point in front of the camera (below 0 behind it).</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world - eye, toCamera).Z;

    /// <summary>Projects to pixels with the origin top-left; false when the point is not in front of the near plane.</summary>
    public bool ToScreen(Vector3 world, out Vector2 screen)
    {
        var c = Vector3.Transform(world - eye, toCamera);
        var z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        screen = new Vector2(centreX + c.X * scaleX / z, centreY - c.Y * scaleY / z);
        return c.Z >= near;
    }

    /// <summary>Whether a renderer at this depth lies beyond the far plane (renderers are culled there by their sort point).</summary>
    public bool BeyondFar(float depth) => depth > far;

    /// <summary>Projects four corners; false when any is behind the near plane or all lie off one side of the screen.</summary>
    public bool ToScreen(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Span<Vector2> screen)
    {
        if (!ToScreen(a, out screen[0]) | !ToScreen(b, out screen[1]) | !ToScreen(c, out screen[2]) | !ToScreen(d, out screen[3]))
            return false;
        float right = left + width, bottom = top + height;
        bool allLeft = true, allRight = true, allAbove = true, allBelow = true;
        for (var i = 0; i < 4; i++)
        {
            allLeft &= screen[i].X < left; allRight &= screen[i].X > right;
            allAbove &= screen[i].Y < top; allBelow &= screen[i].Y > bottom;
        }
        return !(allLeft || allRight || allAbove || allBelow);
    }
}

/// <summary>The plane in which a flat renderer lies, in its object's local axes.</summary>
public enum QuadPlane { XY, XZ }

/// <summary>A flat coloured rectangle of <see cref="size"/> world units centred on its object.</summary>
public sealed class QuadRenderer : WorldRenderer
{
    public Vector2 size = Vector2.One;
    public Color color = Color.White;
    public QuadPlane plane = QuadPlane.XY;

    public override void Draw(WorldView view)
    {
        Span<Vector2> s = stackalloc Vector2[4];
        if (!FlatCorners.Project(view, Transform.LocalToWorldMatrix, size, new Vector2(0.5f, 0.5f), plane, s)) return;
        view.Graphics.FillQuad(s[0], s[1], s[2], s[3], color.WithAlpha(color.a * view.Opacity));
    }
}

/// <summary>A sprite drawn flat in its object's plane, at the sprite's own size in world units, tinted.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public QuadPlane plane = QuadPlane.XY;
    public bool flipX;

    public override object? BatchKey => sprite;

    public override void Draw(WorldView view)
    {
        if (sprite == null || color.a <= 0) return;
        Span<Vector2> s = stackalloc Vector2[4];
        if (!FlatCorners.Project(view, Transform.LocalToWorldMatrix, sprite.bounds, sprite.pivot, plane, s)) return;
        var tint = color.WithAlpha(color.a * view.Opacity);
        if (flipX) view.Graphics.DrawSprite(sprite, s[1], s[0], s[3], s[2], tint);
        else view.Graphics.DrawSprite(sprite, s[0], s[1], s[2], s[3], tint);
    }
}

internal static class FlatCorners
{
    /// <summary>Corners top-left, top-right, bottom-right, bottom-left of a rectangle in the object's plane.</summary>
    public static bool Project(WorldView view, Matrix4x4 world, Vector2 size, Vector2 pivot, QuadPlane plane, Span<Vector2> screen)
    {
        var x0 = -pivot.X * size.X;
        var x1 = x0 + size.X;
        var y0 = -pivot.Y * size.Y;
        var y1 = y0 + size.Y;
        Vector3 P(float x, float y) => Vector3.Transform(plane == QuadPlane.XY ? new Vector3(x, y, 0) : new Vector3(x, 0, y), world);
        return view.ToScreen(P(x0, y1), P(x1, y1), P(x1, y0), P(x0, y0), screen);
    }
}

/// <summary>
/// A band between two points with a width and colour at each end (world units), facing the camera.
/// With <see cref="useWorldSpace"/> false the points are in the object's local space.
/// </summary>
public sealed class LineRenderer : WorldRenderer
{
    public Vector3[] positions = new Vector3[2];
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;

    public int positionCount => positions.Length;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];

    public override Vector3 SortPoint => (World(0) + World(positions.Length - 1)) * 0.5f;

    private Vector3 World(int i) => useWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    public override void Draw(WorldView view)
    {
        if (positions.Length < 2) return;
        Span<Vector2> s = stackalloc Vector2[4];
        var camPos = view.Camera.Transform.Position;
        for (var i = 0; i + 1 < positions.Length; i++)
        {
            var a = World(i);
            var b = World(i + 1);
            var t0 = (float)i / (positions.Length - 1);
            var t1 = (float)(i + 1) / (positions.Length - 1);
            var dir = b - a;
            var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var wa = (startWidth + (endWidth - startWidth) * t0) * 0.5f;
            var wb = (startWidth + (endWidth - startWidth) * t1) * 0.5f;
            if (!view.ToScreen(a - side * wa, a + side * wa, b + side * wb, b - side * wb, s)) continue;
            var ca = Color.Lerp(startColor, endColor, t0);
            var cb = Color.Lerp(startColor, endColor, t1);
            ca = ca.WithAlpha(ca.a * view.Opacity);
            cb = cb.WithAlpha(cb.a * view.Opacity);
            view.Graphics.FillQuad(s[0], s[1], s[2], s[3], ca, ca, cb, cb);
        }
    }
}

/// <summary>Something drawn over the world in screen space (user-interface canvases), by ascending order.</summary>
public interface IOverlayDrawer
{
    int OverlayOrder { get; }
    void DrawOverlay(IGraphics graphics);
}

/// <summary>Draws a frame: every camera by depth, its renderers, then the overlays.</summary>
public static class FrameRenderer
{
    [ThreadStatic] private static List<Camera>? cameras;
    [ThreadStatic] private static List<WorldRenderer>? renderers;
    [ThreadStatic] private static List<Visible>? visible;
    [ThreadStatic] private static WorldView? frameView;

    /// <summary>Renderers closer together in depth than this may be reordered to share a texture.</summary>
    private const float BatchBand = 0.5f;

    private readonly record struct Visible(WorldRenderer r, float depth, int band, int key);

    // Lower sorting order first; then far to near by bands of depth; within a band renderers that draw with
    // the same sprite together; then far to near. Shapes in one band rarely overlap, and when they do they
    // belong to the same note.
    private static int Compare(Visible x, Visible y)
    {
        if (x.r.sortingOrder != y.r.sortingOrder) return x.r.sortingOrder.CompareTo(y.r.sortingOrder);
        if (x.band != y.band) return y.band.CompareTo(x.band);
        if (x.key != y.key) return x.key.CompareTo(y.key);
        return y.depth.CompareTo(x.depth);
    }
    [ThreadStatic] private static List<IOverlayDrawer>? overlays;
    private static readonly Comparison<Camera> ByDepth = (x, y) => x.depth.CompareTo(y.depth);
    private static readonly Comparison<Visible> ByDrawOrder = Compare;
    private static readonly Comparison<IOverlayDrawer> ByOverlayOrder = (x, y) => x.OverlayOrder.CompareTo(y.OverlayOrder);

    public static void Render(GameRuntime runtime, IGraphics graphics)
    {
        cameras ??= new(); renderers ??= new(); visible ??= new(); overlays ??= new();
        cameras.Clear(); renderers.Clear(); overlays.Clear();
        runtime.CollectActive(cameras);
        runtime.CollectActive(renderers);
        cameras.Sort(ByDepth);
        if (cameras.Count == 0) graphics.Clear(Color.Black);
        for (var ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (ci == 0) graphics.Clear(cam.backgroundColor);
            var view = frameView ??= new WorldView(cam, graphics);
            view.Aim(cam, graphics);
            visible.Clear();
            foreach (var r in renderers)
            {
                if (!cam.Draws(r.GameObject.Layer)) continue;
                var depth = view.Depth(r.SortPoint);
                if (view.BeyondFar(depth)) continue;
                var key = r.BatchKey is { } k ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k) : 0;
                visible.Add(new Visible(r, depth, (int)MathF.Floor(depth / BatchBand), key));
            }
            visible.Sort(ByDrawOrder);
            // A camera that draws into part of the screen keeps its world inside that part.
            var clipped = view.IsPartial;
            if (clipped) graphics.PushClip(view.Area);
            foreach (var (r, depth, _, _) in visible)
            {
                view.Opacity = view.Fade(r, depth);
                if (view.Opacity <= 0f) continue;
                try { r.Draw(view); }
                catch (Exception e) { Log.Write($"draw failed: {r.GetType().Name} on {r.Name}: {e.Message}"); }
            }
            if (clipped) graphics.PopClip();
        }
        runtime.CollectActive(overlays);
        overlays.Sort(ByOverlayOrder);
        foreach (var o in overlays)
        {
            try { o.DrawOverlay(graphics); }
            catch (Exception e) { Log.Write("overlay draw failed: " + e.Message); }
        }
    }
}
