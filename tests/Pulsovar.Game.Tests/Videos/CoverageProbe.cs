using System.Numerics;
using System.Runtime.CompilerServices;
using Pulsovar.Engine;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Tests.Videos;

/// <summary>
/// A graphics target that samples what a frame does to a grid of points: whether an opaque fill ended up
/// over each point (and in which colour), whether something translucent was drawn over that, and whether
/// anything at all was drawn there.
/// </summary>
internal sealed class CoverageProbe(int width = 108, int height = 192, int columns = 27, int rows = 48) : IGraphics
{
    private readonly Color?[] opaque = new Color?[columns * rows];
    private readonly bool[] touched = new bool[columns * rows];
    private readonly bool[] overlaid = new bool[columns * rows];

    public int Width => width;
    public int Height => height;
    public RectF Area => new(0, 0, width, height);

    public void Reset()
    {
        Array.Clear(opaque);
        Array.Clear(touched);
        Array.Clear(overlaid);
    }

    /// <summary>Share of the points under an opaque fill of exactly this colour.</summary>
    public double CoveredBy(Color colour) => opaque.Count(c => c == colour) / (double)opaque.Length;

    public double Opaque => opaque.Count(c => c != null) / (double)opaque.Length;
    public bool AnythingDrawn => touched.Any(t => t);
    /// <summary>Whether any point shows something other than the plain cover colour.</summary>
    public bool AnythingOverCover(Color cover) => Enumerable.Range(0, opaque.Length).Any(i => opaque[i] != cover || overlaid[i]);

    public void Clear(Color color) => Mark(new(0, 0), new(width, 0), new(width, height), new(0, height), color, color.a >= 1);

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Mark(a, b, c, d, color, color.a >= 1);

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        var flat = ca == cb && cb == cc && cc == cd;
        Mark(a, b, c, d, ca, flat && ca.a >= 1, ca.a + cb.a + cc.a + cd.a > 0);
    }

    public void DrawSprite(Sprite s, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Mark(tl, tr, br, bl, tint, false, tint.a > 0);
    public void DrawSpriteRegion(Sprite s, RectF uv, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => Mark(tl, tr, br, bl, tint, false, tint.a > 0);

    /// <summary>The largest size each text was drawn at since the probe was made.</summary>
    public Dictionary<string, float> TextSizes { get; } = new();

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        TextSizes[text] = MathF.Max(size, TextSizes.GetValueOrDefault(text));
        var m = MeasureText(text, size);
        Mark(topLeft, topLeft + new Vector2(m.X, 0), topLeft + m, topLeft + new Vector2(0, m.Y), color, false, color.a > 0);
    }

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }

    private void Mark(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour, bool isOpaque, bool visible = true)
    {
        if (!visible && !isOpaque) return;
        for (var row = 0; row < rows; row++)
        for (var col = 0; col < columns; col++)
        {
            var p = new Vector2((col + 0.5f) * width / columns, (row + 0.5f) * height / rows);
            if (!Inside(p, a, b, c, d)) continue;
            var i = row * columns + col;
            touched[i] = true;
            if (isOpaque) opaque[i] = colour;
            overlaid[i] = !isOpaque;
        }
    }

    // A convex quad, corners in either winding.
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float s1 = Cross(a, b, p), s2 = Cross(b, c, p), s3 = Cross(c, d, p), s4 = Cross(d, a, p);
        return (s1 >= 0 && s2 >= 0 && s3 >= 0 && s4 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0 && s4 <= 0);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>Points the resources at this checkout's content folder and forgets clips made from elsewhere.</summary>
internal static class VideoContent
{
    public static string Root { get; } = Locate();

    public static void Use()
    {
        if (Resources.ContentRoot != Root) Resources.ContentRoot = Root;
        GameVideos.Reset();
    }

    private static string Locate([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "..", "content"));
}
