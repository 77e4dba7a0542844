using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// How a canvas of a reference size sits in a window: scaled by min(width ÷ reference width, height ÷ reference
/// height) and centred, so the whole canvas shows and bars fill the rest. Canvas units have their origin at
/// the canvas centre, y up.
/// </summary>
public readonly record struct CanvasMapping(int screenWidth, int screenHeight, Vector2 referenceResolution)
{
    public float scale => referenceResolution.X <= 0 || referenceResolution.Y <= 0
        ? 1f
        : MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);

    /// <summary>The canvas's area on screen in pixels, origin top-left.</summary>
    public RectF screenArea
    {
        get
        {
            var s = scale;
            var w = referenceResolution.X * s;
            var h = referenceResolution.Y * s;
            return new RectF((screenWidth - w) / 2f, (screenHeight - h) / 2f, w, h);
        }
    }

    public Vector2 CanvasToScreenTopLeft(Vector2 canvas)
    {
        var s = scale;
        return new Vector2(screenWidth / 2f + canvas.X * s, screenHeight / 2f - canvas.Y * s);
    }

    public Vector2 ScreenTopLeftToCanvas(Vector2 pixel)
    {
        var s = scale;
        return new Vector2((pixel.X - screenWidth / 2f) / s, (screenHeight / 2f - pixel.Y) / s);
    }

    /// <summary>Touch positions are pixels with the origin bottom-left.</summary>
    public Vector2 ScreenBottomLeftToCanvas(Vector2 pixel) => ScreenTopLeftToCanvas(new Vector2(pixel.X, screenHeight - pixel.Y));

    public Vector2 CanvasToScreenBottomLeft(Vector2 canvas)
    {
        var p = CanvasToScreenTopLeft(canvas);
        return new Vector2(p.X, screenHeight - p.Y);
    }

    /// <summary>The bars beside or above and below the canvas, in top-left pixels (none when the shapes match); room for two.</summary>
    public int Letterbox(Span<RectF> bars)
    {
        var a = screenArea;
        if (a.x > 0.5f)
        {
            bars[0] = new RectF(0, 0, a.x, screenHeight);
            bars[1] = new RectF(a.xMax, 0, screenWidth - a.xMax, screenHeight);
            return 2;
        }
        if (a.y > 0.5f)
        {
            bars[0] = new RectF(0, 0, screenWidth, a.y);
            bars[1] = new RectF(0, a.yMax, screenWidth, screenHeight - a.yMax);
            return 2;
        }
        return 0;
    }
}
