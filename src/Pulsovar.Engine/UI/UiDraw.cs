using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// What a <see cref="Graphic"/> draws with: the target, the canvas's place on screen and the element's placement.
/// Rectangles are in the element's own space (canvas units, y up, pivot at the origin).
/// </summary>
public sealed class UiDraw
{
    internal UiDraw(IGraphics graphics, CanvasMapping mapping)
    {
        Graphics = graphics;
        Mapping = mapping;
    }

    public IGraphics Graphics { get; private set; }
    public CanvasMapping Mapping { get; private set; }

    // A canvas keeps one and points it at each frame's target, so drawing makes no garbage.
    internal void Retarget(IGraphics graphics, CanvasMapping mapping)
    {
        Graphics = graphics;
        Mapping = mapping;
        LocalToCanvas = Matrix4x4.Identity;
        Alpha = 1f;
    }
    public Matrix4x4 LocalToCanvas { get; internal set; } = Matrix4x4.Identity;
    /// <summary>Opacity of the enclosing groups, multiplied into every colour.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Vector2 ToScreen(Vector2 local) => Mapping.CanvasToScreenTopLeft(RectTransform.Apply(LocalToCanvas, local));

    /// <summary>Screen pixels per unit of the element's own vertical axis (text sizes use it).</summary>
    public float PixelScale => Mapping.scale * new Vector2(LocalToCanvas.M21, LocalToCanvas.M22).Length();

    public Color Fade(Color c) => Alpha >= 1f ? c : c with { a = c.a * Alpha };

    public void FillRect(RectF r, Color color)
    {
        if (color.a * Alpha <= 0) return;
        var c = Fade(color);
        Graphics.FillQuad(ToScreen(new(r.x, r.yMax)), ToScreen(new(r.xMax, r.yMax)), ToScreen(new(r.xMax, r.y)), ToScreen(new(r.x, r.y)), c);
    }

    /// <summary>A rectangle blended from the top colour to the bottom one.</summary>
    public void FillRect(RectF r, Color top, Color bottom)
    {
        var t = Fade(top);
        var b = Fade(bottom);
        Graphics.FillQuad(ToScreen(new(r.x, r.yMax)), ToScreen(new(r.xMax, r.yMax)), ToScreen(new(r.xMax, r.y)), ToScreen(new(r.x, r.y)), t, t, b, b);
    }

    /// <summary>A filled convex quad given by four points of the element's space.</summary>
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        if (color.a * Alpha <= 0) return;
        Graphics.FillQuad(ToScreen(a), ToScreen(b), ToScreen(c), ToScreen(d), Fade(color));
    }

    /// <summary>A part of a sprite (uv 0 to 1, y down from the sprite's top) onto a rectangle.</summary>
    public void DrawSprite(Sprite sprite, RectF r, RectF uv, Color tint)
    {
        if (tint.a * Alpha <= 0) return;
        Graphics.DrawSpriteRegion(sprite, uv, ToScreen(new(r.x, r.yMax)), ToScreen(new(r.xMax, r.yMax)),
            ToScreen(new(r.xMax, r.y)), ToScreen(new(r.x, r.y)), Fade(tint));
    }

    /// <summary>The axis-aligned screen rectangle (top-left pixels) that holds a rectangle of the element's space.</summary>
    public RectF ScreenBounds(RectF r) => ScreenBoundsOf(LocalToCanvas, Mapping, r);

    internal static RectF ScreenBoundsOf(Matrix4x4 m, CanvasMapping mapping, RectF r)
    {
        Span<Vector2> p =
        [
            mapping.CanvasToScreenTopLeft(RectTransform.Apply(m, new(r.x, r.y))),
            mapping.CanvasToScreenTopLeft(RectTransform.Apply(m, new(r.xMax, r.y))),
            mapping.CanvasToScreenTopLeft(RectTransform.Apply(m, new(r.x, r.yMax))),
            mapping.CanvasToScreenTopLeft(RectTransform.Apply(m, new(r.xMax, r.yMax))),
        ];
        float x0 = p[0].X, x1 = p[0].X, y0 = p[0].Y, y1 = p[0].Y;
        foreach (var q in p)
        {
            x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X);
            y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
