namespace Pulsovar.Engine.UI;

/// <summary>Plain shapes drawn into sprites for screens that have no artwork for a widget: rounded panels, discs, glows.</summary>
public static class UiSprites
{
    /// <summary>
    /// A rounded rectangle of <paramref name="size"/> pixels with corner radius <paramref name="radius"/>, filled, with an
    /// optional outline; meant for a sliced image with a border of <paramref name="radius"/> on every side.
    /// </summary>
    public static Sprite RoundedRect(string name, int size, int radius, Color fill, Color? outline = null, float outlineWidth = 2f)
    {
        var px = new byte[size * size * 4];
        var inner = size / 2f - radius;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance outside the rounded shape, in pixels, from the pixel centre.
            var dx = MathF.Max(MathF.Abs(x + 0.5f - size / 2f) - inner, 0);
            var dy = MathF.Max(MathF.Abs(y + 0.5f - size / 2f) - inner, 0);
            var d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            var c = fill;
            if (outline is { } o) c = Color.Lerp(fill, o, Math.Clamp(d + outlineWidth + 0.5f, 0f, 1f));
            Put(px, (y * size + x) * 4, c with { a = c.a * coverage });
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>A disc with a soft edge (<paramref name="softness"/> 0 for a crisp one, 1 for a glow that fades from the centre).</summary>
    public static Sprite Disc(string name, int diameter, Color color, float softness = 0f)
    {
        var px = new byte[diameter * diameter * 4];
        var r = diameter / 2f;
        for (var y = 0; y < diameter; y++)
        for (var x = 0; x < diameter; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var edge = Math.Clamp(r - d, 0f, 1f);
            var glow = softness <= 0 ? 1f : MathF.Pow(Math.Clamp(1 - d / r, 0f, 1f), 1f + softness * 2f);
            var a = softness <= 0 ? edge : MathF.Min(edge, glow);
            Put(px, (y * diameter + x) * 4, color with { a = color.a * a });
        }
        return new Sprite(name, diameter, diameter, px);
    }

    /// <summary>A horizontal gradient strip, left colour to right colour.</summary>
    public static Sprite Gradient(string name, int width, int height, Color left, Color right)
    {
        var px = new byte[width * height * 4];
        for (var x = 0; x < width; x++)
        {
            var c = Color.Lerp(left, right, width == 1 ? 0 : x / (float)(width - 1));
            for (var y = 0; y < height; y++) Put(px, (y * width + x) * 4, c);
        }
        return new Sprite(name, width, height, px);
    }

    private static void Put(byte[] px, int i, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
    }
}
