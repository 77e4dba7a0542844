using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// Drawing in screen pixels with the origin at the top-left and y down, as the window sees it.
/// The window host draws through raylib; the headless host draws nothing but counts the calls.
/// </summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);
    /// <summary>A filled convex quad, corners in order around it.</summary>
    void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color);
    /// <summary>A filled convex quad with a colour per corner, blended across it.</summary>
    void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd);
    /// <summary>A sprite's rectangle mapped onto a quad: corners top-left, top-right, bottom-right, bottom-left.</summary>
    void DrawSprite(Sprite sprite, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color tint);
    /// <summary>A part of a sprite (uv from 0 to 1 inside the sprite's rectangle, y down) onto a quad.</summary>
    void DrawSpriteRegion(Sprite sprite, RectF uv, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color tint);
    void DrawText(string text, Vector2 topLeft, float size, Color color);
    Vector2 MeasureText(string text, float size);
    /// <summary>
    /// Changes whenever text measured before may now measure otherwise (the font gained characters it
    /// lacked), so a layout kept from an earlier measure is made again.
    /// </summary>
    int TextMeasureVersion => 0;
    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>A graphics target that draws nothing; used by the headless host.</summary>
public sealed class NullGraphics(int width, int height) : IGraphics
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public long Calls { get; private set; }
    public void Clear(Color color) => Calls++;
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Calls++;
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd) => Calls++;
    public void DrawSprite(Sprite s, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Calls++;
    public void DrawSpriteRegion(Sprite s, RectF uv, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Calls++;
    public void DrawText(string text, Vector2 topLeft, float size, Color color) => Calls++;
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void PushClip(RectF rect) => Calls++;
    public void PopClip() => Calls++;
}
