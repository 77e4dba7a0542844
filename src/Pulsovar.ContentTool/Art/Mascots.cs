/*
 * Produces six frames for each of two characters, with a single Draw method behind them. All
 * yields assets that differ in pack, bob, brightness, eyes and mouth, and Draw turns those
 * settings into shapes when an asset is made. Draw layers from back to front: ears or antenna,
 * filled head, head outline, eyes, mouth. Body parts are placed relative to one vertical centre,
 * so a frame moves the whole figure by changing bob.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>
/// The two mascots, one per voice pack: Zelk (pack 0), a cyan fox-eared sprite, and Trumo (pack 1),
/// a magenta round robot. Each has dim idle frames and bright frames for when its pack is active.
/// </summary>
public static class Mascots
{
    public static IEnumerable<Asset> All()
    {
        foreach (var (name, pack) in new[] { ("Zelk", 0), ("Trumo", 1) })
        {
            for (int f = 0; f < 2; f++)
            {
                int frame = f;
                yield return Asset.Png($"Sprites/Mascot/{name}/Idle{frame}", $"mascot {name} (voice pack {pack}), idle frame {frame} of 2", 256, 256,
                    c => Draw(c, pack, bob: frame * 3, brightness: 0.45, eyesOpen: true, cheer: false));
            }
            for (int f = 0; f < 4; f++)
            {
                int frame = f;
                // Negative bob lifts the figure, since y grows downwards. Frames 1 and 2, the
                // highest, have the open mouth, and frame 3 closes the eyes. The bob array needs
                // one entry per frame.
                yield return Asset.Png($"Sprites/Mascot/{name}/Active{frame}", $"mascot {name} (voice pack {pack}), active frame {frame} of 4", 256, 256,
                    c => Draw(c, pack, bob: new[] { 0, -10, -14, -6 }[frame], brightness: 1.0, eyesOpen: frame != 3, cheer: frame is 1 or 2));
            }
        }
    }

    private static void Draw(Canvas c, int pack, double bob, double brightness, bool eyesOpen, bool cheer)
    {
        var color = (pack == 0 ? Palette.Cyan : Palette.Magenta);
        // Brightness mixes the rim from navy to full colour, and below it also scales most glow
        // widths, so dim frames have a tighter halo.
        var rim = Rgba.Lerp(Palette.Navy, color, brightness);
        var face = Rgba.Lerp(Palette.Navy, Palette.DeepViolet, 0.5).WithAlpha(0.95);
        // At the highest bob, -14, this is 126, which puts the ear tips at y = 8 and the top of
        // the antenna ball at y = 4. A higher jump would soon be cut off by the canvas.
        double cy = 140 + bob;
        if (pack == 0)
        {
            // The corners are outer base, tip and inner base. The head disc is drawn afterwards
            // and covers the part of the ears that reaches into it.
            var leftEar = new[] { (78.0, cy - 50), (92.0, cy - 118), (128.0, cy - 70) };
            var rightEar = new[] { (178.0, cy - 50), (164.0, cy - 118), (128.0, cy - 70) };
            foreach (var ear in new[] { leftEar, rightEar })
                c.Shape((x, y) => Sdf.Polygon(x, y, ear), (60, cy - 130, 196, cy - 40), rim, 8 * brightness);
            c.Shape((x, y) => Sdf.Circle(x, y, 128, cy, 72), (56, cy - 72, 200, cy + 72), face, 12 * brightness, rim);
            c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 128, cy, 72)) - 3, (50, cy - 78, 206, cy + 78), rim, 6 * brightness);
        }
        else
        {
            c.Shape((x, y) => Sdf.Segment(x, y, 128, cy - 76, 128, cy - 108) - 3, (120, cy - 116, 136, cy - 70), rim);
            c.Shape((x, y) => Sdf.Circle(x, y, 128, cy - 112, 10), (114, cy - 126, 142, cy - 98), Palette.Gold.WithAlpha(brightness), 10 * brightness);
            c.Shape((x, y) => Sdf.RoundedBox(x, y, 128, cy, 80, 68, 30), (44, cy - 72, 212, cy + 72), face, 12 * brightness, rim);
            c.Shape((x, y) => Math.Abs(Sdf.RoundedBox(x, y, 128, cy, 80, 68, 30)) - 3, (40, cy - 76, 216, cy + 76), rim, 6 * brightness);
        }
        var eye = Rgba.Lerp(Palette.Grey, Palette.White, brightness);
        foreach (double ex in new[] { 100.0, 156.0 })
        {
            if (eyesOpen)
                c.Shape((x, y) => Sdf.Circle(x, y, ex, cy - 8, 11), (ex - 14, cy - 22, ex + 14, cy + 6), eye, 6 * brightness, color);
            else
                c.Shape((x, y) => Sdf.Segment(x, y, ex - 10, cy - 8, ex + 10, cy - 8) - 3, (ex - 14, cy - 12, ex + 14, cy - 4), eye);
        }
        // Adding 100 to the distance above cy + 26 pushes the upper half of the circle far
        // outside, beyond fill and glow, and leaves a half disc as an open mouth.
        if (cheer)
            c.Shape((x, y) => Sdf.Circle(x, y, 128, cy + 26, 14) + (y < cy + 26 ? 100 : 0), (110, cy + 20, 146, cy + 44), eye, 4);
        else
            c.Shape((x, y) => Sdf.Segment(x, y, 114, cy + 28, 142, cy + 28) - 2.5, (110, cy + 24, 146, cy + 32), eye);
    }
}
