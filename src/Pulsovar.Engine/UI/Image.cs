using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// A sprite (or, without one, a plain rectangle of <see cref="Graphic.color"/>) filling the element's rectangle.
/// Filled images show a part of it: horizontally from the left or right, vertically from the bottom or top,
/// or radially from the top around the centre (a pie or arc inscribed in the rectangle; radial fill draws
/// the colour only, not a sprite). Sliced images keep the
/// sprite's <see cref="border"/> (pixels of the sprite) at its own size and stretch the middle.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial fills start at the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>For a radial fill: the hole in the middle as a fraction of the radius (0 draws a pie, 0.8 a thin arc).</summary>
    public float radialInnerRadius;
    private float fill = 1f;
    public bool preserveAspect;
    /// <summary>Left, bottom, right, top borders of a sliced sprite, in sprite pixels.</summary>
    public Vector4 border;
    /// <summary>Canvas units per sprite pixel of the border of a sliced image.</summary>
    public float borderScale = 1f;

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    protected internal override void Draw(UiDraw draw)
    {
        var r = rectTransform.rect;
        var c = DrawColor;
        if (c.a <= 0) return;
        if (preserveAspect && sprite != null) r = FitAspect(r, sprite.rect.width / MathF.Max(1, sprite.rect.height));
        switch (type)
        {
            case Type.Filled:
                DrawFilled(draw, r, c);
                break;
            case Type.Sliced when sprite != null:
                DrawSliced(draw, r, c, sprite);
                break;
            default:
                if (sprite == null) draw.FillRect(r, c);
                else draw.DrawSprite(sprite, r, new RectF(0, 0, 1, 1), c);
                break;
        }
    }

    private void DrawFilled(UiDraw draw, RectF r, Color c)
    {
        if (fill <= 0) return;
        if (fillMethod == FillMethod.Radial360)
        {
            DrawRadial(draw, r, c);
            return;
        }
        RectF part, uv;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * fill;
            var fromRight = fillOrigin == 1;
            part = new RectF(fromRight ? r.xMax - w : r.x, r.y, w, r.height);
            uv = new RectF(fromRight ? 1 - fill : 0, 0, fill, 1);
        }
        else
        {
            var h = r.height * fill;
            var fromTop = fillOrigin == 1;
            part = new RectF(r.x, fromTop ? r.yMax - h : r.y, r.width, h);
            uv = new RectF(0, fromTop ? 0 : 1 - fill, 1, fill);
        }
        if (sprite == null) draw.FillRect(part, c);
        else draw.DrawSprite(sprite, part, uv, c);
    }

    private void DrawRadial(UiDraw draw, RectF r, Color c)
    {
        // Without a sprite the fill is a pie (or, with an inner radius, an arc) inscribed in the rectangle.
        var centre = r.center;
        var outer = new Vector2(r.width / 2, r.height / 2);
        var inner = outer * Math.Clamp(radialInnerRadius, 0f, 0.99f);
        var segments = Math.Max(1, (int)MathF.Ceiling(72 * fill));
        var sweep = MathF.Tau * fill * (fillClockwise ? -1 : 1);
        const float start = MathF.PI / 2;
        for (var i = 0; i < segments; i++)
        {
            var a0 = start + sweep * i / segments;
            var a1 = start + sweep * (i + 1) / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            draw.FillQuad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, c);
        }
    }

    private void DrawSliced(UiDraw draw, RectF r, Color c, Sprite s)
    {
        var sw = s.rect.width;
        var sh = s.rect.height;
        // Borders shrink together when the rectangle is smaller than both of them.
        var k = borderScale;
        var fitX = border.X + border.Z > 0 ? MathF.Min(1, r.width / ((border.X + border.Z) * k)) : 1;
        var fitY = border.Y + border.W > 0 ? MathF.Min(1, r.height / ((border.Y + border.W) * k)) : 1;
        float l = border.X * k * fitX, b = border.Y * k * fitY, rr = border.Z * k * fitX, t = border.W * k * fitY;
        Span<float> xs = [r.x, r.x + l, r.xMax - rr, r.xMax];
        Span<float> ys = [r.yMax, r.yMax - t, r.y + b, r.y];
        Span<float> us = [0, border.X / sw, 1 - border.Z / sw, 1];
        Span<float> vs = [0, border.W / sh, 1 - border.Y / sh, 1];
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            var w = xs[xi + 1] - xs[xi];
            var h = ys[yi] - ys[yi + 1];
            if (w <= 0 || h <= 0) continue;
            draw.DrawSprite(s, new RectF(xs[xi], ys[yi + 1], w, h), new RectF(us[xi], vs[yi], us[xi + 1] - us[xi], vs[yi + 1] - vs[yi]), c);
        }
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new RectF(r.center.X - w / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new RectF(r.x, r.center.Y - h / 2, r.width, h);
    }

    /// <summary>Sets the element's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }
}
