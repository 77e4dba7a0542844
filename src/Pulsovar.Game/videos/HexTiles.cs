using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>
/// A honeycomb of hexagon tiles over the screen. Covering, the tiles pop up one after another from the
/// bottom-left corner to the top-right; uncovering, they shrink away from the middle outwards. Each tile's
/// rim flares cyan or magenta while it moves.
/// </summary>
internal static class HexTiles
{
    private const float Sqrt3 = 1.7320508f;
    // How much of the motion is spent starting tiles one after another; the rest is each tile's own growth.
    private const float Stagger = 0.65f;
    // Finished tiles are drawn a little larger than the honeycomb so no seam shows between them.
    private const float Overlap = 1.04f;

    /// <summary>Draws the tiles <paramref name="progress"/> of the way through the motion (0 start, 1 done).</summary>
    public static void Draw(IGraphics g, RectF area, float progress, bool covering)
    {
        // About five tiles across the short side; on a very wide or tall area, no more than twelve along the long one.
        var radius = MathF.Max(MathF.Min(area.width, area.height) / (5 * Sqrt3), MathF.Max(area.width, area.height) / (12 * Sqrt3));
        var step = Sqrt3 * radius;
        var rowStep = 1.5f * radius;
        var maxDistance = (area.center - new Vector2(area.x, area.y)).Length();
        for (var row = -1; area.y + row * rowStep - radius < area.yMax; row++)
        {
            var y = area.y + row * rowStep;
            var shift = (row & 1) == 0 ? 0f : step / 2;
            for (var col = -1; area.x + col * step + shift - step < area.xMax; col++)
            {
                var centre = new Vector2(area.x + col * step + shift, y);
                var order = covering ? SweepOrder(area, centre) : Math.Clamp((centre - area.center).Length() / maxDistance, 0f, 1f);
                var local = Math.Clamp((progress - order * Stagger) / (1 - Stagger), 0f, 1f);
                DrawTile(g, centre, radius, local, covering, Accent(row, col));
            }
        }
    }

    private static void DrawTile(IGraphics g, Vector2 centre, float radius, float local, bool covering, Color accent)
    {
        float size;
        Color fill;
        if (covering)
        {
            if (local <= 0) return;
            size = radius * Overlap * Ease.OutBack(local, 1.2f);
            fill = Color.Lerp(VideoStyle.Haze, VideoStyle.Cover, Ease.Smooth(local * 1.4f));
        }
        else
        {
            if (local >= 1) return;
            size = radius * Overlap * (1 - Ease.Smooth(local));
            fill = Color.Lerp(VideoStyle.Cover, VideoStyle.Haze, Ease.Smooth(local * 1.6f));
        }
        if (size < 0.5f) return;
        NeonDraw.Hexagon(g, centre, size, fill);
        var flare = Ease.Bump(local);
        if (flare > 0.02f)
            NeonDraw.HexRim(g, centre, size, MathF.Max(1.5f, radius * 0.05f), radius * 0.25f * flare, accent.WithAlpha(flare));
    }

    // 0 at the bottom-left corner, 1 at the top-right.
    private static float SweepOrder(RectF area, Vector2 p) =>
        Math.Clamp(((p.X - area.x) / area.width + (area.yMax - p.Y) / area.height) / 2, 0f, 1f);

    private static Color Accent(int row, int col) => ((col + row * 2) % 3 + 3) % 3 == 0 ? VideoStyle.Magenta : VideoStyle.Cyan;
}
