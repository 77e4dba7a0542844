/*
 * Records what UI code draws, so that a test can draw once and then read the lists in call order.
 * Text is measured by plain arithmetic, which lets tests work out expected positions by hand.
 */
using System.Numerics;

namespace Pulsovar.Engine.Tests.UI;

/// <summary>A graphics target that keeps the calls made to it (text measures like the headless one: 0.55 × size a character).</summary>
internal sealed class RecordingGraphics(int width, int height) : IGraphics
{
    public readonly List<(string text, Vector2 at, float size, Color color)> Texts = new();
    public readonly List<(Vector2[] corners, Color color)> Quads = new();
    public readonly List<(Sprite sprite, RectF uv, Vector2[] corners)> Sprites = new();
    public readonly List<RectF> Clips = new();

    public int Width => width;
    public int Height => height;
    public void Clear(Color color) { }
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Quads.Add(([a, b, c, d], color));
    /// <summary>
    /// Keeps only the first corner's colour, so a gradient is recorded like a flat quad.
    /// </summary>
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd) => Quads.Add(([a, b, c, d], ca));
    public void DrawSprite(Sprite s, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Sprites.Add((s, new RectF(0, 0, 1, 1), [tl, tr, br, bl]));
    public void DrawSpriteRegion(Sprite s, RectF uv, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Sprites.Add((s, uv, [tl, tr, br, bl]));
    public void DrawText(string text, Vector2 topLeft, float size, Color color) => Texts.Add((text, topLeft, size, color));
    /// <summary>How wide a character measures, in sizes; a test that changes it bumps <see cref="TextMeasureVersion"/>.</summary>
    public float CharWidth { get; set; } = 0.55f;
    public int TextMeasureVersion { get; set; }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * CharWidth, size);
    /// <summary>
    /// Clips is a log and not a stack: PopClip leaves it alone, so a rectangle stays listed after
    /// its clip ends.
    /// </summary>
    public void PushClip(RectF rect) => Clips.Add(rect);
    public void PopClip() { }

    /// <summary>
    /// Empties the lists but leaves CharWidth and TextMeasureVersion, so a test can change the
    /// measure and then record afresh.
    /// </summary>
    public void Reset()
    {
        Texts.Clear();
        Quads.Clear();
        Sprites.Clear();
        Clips.Clear();
    }
}
