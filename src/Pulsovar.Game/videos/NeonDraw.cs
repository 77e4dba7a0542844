using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Videos;

/// <summary>Shapes the videos are drawn from: covers, hexagons, glowing lines, sprites and text placed by their centre.</summary>
internal static class NeonDraw
{
    // Corner directions of a hexagon with a point at the top, clockwise from the top.
    private static readonly Vector2[] HexCorners = MakeHexCorners();

    private static Sprite? glow;

    /// <summary>A white disc that fades from its centre, tinted for soft light.</summary>
    public static Sprite Glow => glow ??= UiSprites.Disc("video-glow", 64, Color.White, 1f);

    public static void Fill(IGraphics g, RectF r, Color c) =>
        g.FillQuad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), c);

    public static void Hexagon(IGraphics g, Vector2 centre, float radius, Color c)
    {
        var h = HexCorners;
        g.FillQuad(centre + h[0] * radius, centre + h[1] * radius, centre + h[2] * radius, centre + h[3] * radius, c);
        g.FillQuad(centre + h[3] * radius, centre + h[4] * radius, centre + h[5] * radius, centre + h[0] * radius, c);
    }

    /// <summary>A hexagon's rim: a bright line of <paramref name="width"/> inside the edge and a glow fading outwards.</summary>
    public static void HexRim(IGraphics g, Vector2 centre, float radius, float width, float glowWidth, Color c)
    {
        var h = HexCorners;
        var clear = c.WithAlpha(0);
        var inner = radius - width;
        var outer = radius + glowWidth;
        for (var i = 0; i < 6; i++)
        {
            var a = h[i];
            var b = h[(i + 1) % 6];
            g.FillQuad(centre + a * inner, centre + b * inner, centre + b * radius, centre + a * radius, c);
            if (glowWidth > 0)
                g.FillQuad(centre + a * radius, centre + b * radius, centre + b * outer, centre + a * outer, c, c, clear, clear);
        }
    }

    /// <summary>A straight neon line from <paramref name="from"/> to <paramref name="to"/> with a soft glow on both sides.</summary>
    public static void GlowLine(IGraphics g, Vector2 from, Vector2 to, float width, float glowWidth, Color core, Color glowColour)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f) return;
        var n = new Vector2(-along.Y, along.X) / length;
        var half = n * (width / 2);
        var reach = n * (width / 2 + glowWidth);
        var clear = glowColour.WithAlpha(0);
        g.FillQuad(from + half, to + half, to + reach, from + reach, glowColour, glowColour, clear, clear);
        g.FillQuad(from - half, to - half, to - reach, from - reach, glowColour, glowColour, clear, clear);
        g.FillQuad(from - half, to - half, to + half, from + half, core);
    }

    /// <summary>Soft light: a glow disc stretched to <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public static void Light(IGraphics g, Vector2 centre, Vector2 size, Color c)
    {
        if (c.a <= 0.002f) return;
        SpriteAt(g, Glow, centre, size, c);
    }

    public static void SpriteAt(IGraphics g, Sprite sprite, Vector2 centre, Vector2 size, Color tint)
    {
        var half = size / 2;
        g.DrawSprite(sprite, centre - half, new(centre.X + half.X, centre.Y - half.Y), centre + half, new(centre.X - half.X, centre.Y + half.Y), tint);
    }

    /// <summary>A sprite of <paramref name="size"/> turned by <paramref name="angle"/> radians (clockwise on screen) about its centre.</summary>
    public static void SpriteTurned(IGraphics g, Sprite sprite, Vector2 centre, Vector2 size, float angle, Color tint)
    {
        if (MathF.Abs(angle) < 1e-4f)
        {
            SpriteAt(g, sprite, centre, size, tint);
            return;
        }
        var (sin, cos) = MathF.SinCos(angle);
        var x = new Vector2(cos, sin) * (size.X / 2);
        var y = new Vector2(-sin, cos) * (size.Y / 2);
        g.DrawSprite(sprite, centre - x - y, centre + x - y, centre + x + y, centre - x + y, tint);
    }

    /// <summary>Width of a sprite drawn <paramref name="height"/> tall, keeping its proportions.</summary>
    public static float WidthFor(Sprite sprite, float height) =>
        sprite.rect.height <= 0 ? height : height * sprite.rect.width / sprite.rect.height;

    /// <summary>Text centred on a point, with a few offset copies around it as its glow.</summary>
    public static void GlowText(IGraphics g, string text, Vector2 centre, float size, Color core, Color glowColour)
    {
        var m = g.MeasureText(text, size);
        var at = centre - m / 2;
        if (glowColour.a > 0.002f)
        {
            var d = size * 0.045f;
            g.DrawText(text, at + new Vector2(-d, 0), size, glowColour);
            g.DrawText(text, at + new Vector2(d, 0), size, glowColour);
            g.DrawText(text, at + new Vector2(0, -d), size, glowColour);
            g.DrawText(text, at + new Vector2(0, d), size, glowColour);
        }
        g.DrawText(text, at, size, core);
    }

    private static Vector2[] MakeHexCorners()
    {
        var corners = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.PI / 3 * i;
            corners[i] = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        }
        return corners;
    }
}
