/*
 * Builds the sprites for judgements, difficulties, ranks, interface plates and the logo as assets
 * that are painted on demand. Three public tables drive the first groups: their names become part
 * of the resource paths and, in capitals or as they stand, the lettering, while their colours or
 * positions set the look. Most pictures layer a translucent plate, an outline made from the
 * absolute distance to the same shape, and Neon text on top. The loops copy what a callback needs
 * into locals of the loop body, because painting happens later.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>Judgement words, difficulty panels and strips, rank badges, the logo and interface pieces.</summary>
public static class ScreenSprites
{
    public static readonly (string Name, Rgba Color)[] Judgements =
    [
        ("Perfect", Palette.Gold), ("Great", Palette.Cyan), ("Good", Palette.Lime), ("Bad", Palette.Violet), ("Miss", Palette.Grey),
    ];

    public static readonly (string Name, Rgba Color, Rgba Accent)[] Difficulties =
    [
        ("Easy", Palette.Lime, Palette.Cyan), ("Normal", Palette.Gold, Palette.Orange), ("Hard", Palette.Magenta, Palette.Red),
    ];

    /// <summary>
    /// The index is the grade level, from lowest to highest. RankBadges picks colours by that index
    /// and treats level 5 as the top, so a reordered or longer list needs changes there.
    /// </summary>
    public static readonly string[] Ranks = ["C", "B", "A", "S", "SS", "SSS"];

    public static IEnumerable<Asset> All() =>
        JudgementWords().Concat(DifficultyPanels()).Concat(RankBadges()).Concat(Interface()).Append(Logo());

    private static IEnumerable<Asset> JudgementWords()
    {
        (double Scale, double Alpha, double Lift)[] frames = [(1.25, 0.65, 0), (1.0, 1.0, 0), (1.0, 0.95, -4), (0.96, 0.45, -8)];
        foreach (var (name, color) in Judgements)
        {
            for (int f = 0; f < frames.Length; f++)
            {
                // The four frames pop in large and half clear, settle, then rise and fade. A
                // negative lift moves the word up.
                var (scale, alpha, lift) = frames[f];
                yield return Asset.Png($"Sprites/Judge/{name}/{f}", $"judgement \"{name}\", frame {f} of {frames.Length}", 384, 112, c =>
                {
                    string word = name.ToUpperInvariant();
                    // Scaling comes after fitting, and the top is derived from the scaled height,
                    // so the word grows around its middle. At the cap of 56, frame 0 is 70 high
                    // and starts at y = 21.
                    double height = Neon.FitHeight(word, 330, 56) * scale;
                    Neon.Text(c, word, 192, 56 - height / 2 + lift, height, 7 * scale, color.WithAlpha(alpha), 8,
                        Palette.White.WithAlpha(alpha));
                });
            }
        }
    }

    private static IEnumerable<Asset> DifficultyPanels()
    {
        foreach (var (name, color, accent) in Difficulties)
        {
            yield return Asset.Png($"Sprites/Panels/{name}", $"song information panel background for {name}", 640, 360, c =>
            {
                c.Shape((x, y) => Sdf.RoundedBox(x, y, 320, 180, 300, 160, 24), (20, 20, 620, 340),
                    Rgba.Lerp(Palette.Navy, Palette.DeepViolet, 0.5).WithAlpha(0.9));
                // Outline 4 pixels wide that straddles the plate's edge.
                c.Shape((x, y) => Math.Abs(Sdf.RoundedBox(x, y, 320, 180, 300, 160, 24)) - 2, (20, 20, 620, 340), color, 10);
                // Fill visits the whole canvas, but Blend skips pixels with alpha 0, so the plate
                // survives outside this rule, which is four rows high and runs from x = 44 to 596.
                c.Fill((x, y) => Rgba.Lerp(color, accent, x / 640).WithAlpha(y > 36 && y < 40 && x > 44 && x < 596 ? 0.8 : 0));
                Neon.Text(c, name.ToUpperInvariant(), 540, 48, 22, 4, color, 5);
            });
            // The cube keeps the strip nearly even and drops it near the long edges: alpha is 0.95
            // in the middle, about 0.83 at y = 8 and under 0.1 in the outermost rows.
            yield return Asset.Png($"Sprites/Gradation/{name}", $"gradation strip for {name}", 512, 32, c =>
                c.Fill((x, y) => Rgba.Lerp(color, accent, x / 512).WithAlpha(0.95 * (1 - Math.Pow(Math.Abs(y - 16) / 16, 3)))));
        }
    }

    private static IEnumerable<Asset> RankBadges()
    {
        for (int r = 0; r < Ranks.Length; r++)
        {
            string rank = Ranks[r];
            int level = r;
            yield return Asset.Png($"Sprites/Rank/{rank}", $"rank badge {rank}", 256, 256, c =>
            {
                // Rotating by 30 degrees turns the upward corner into a flat top edge, with
                // corners at the far left and right (x = 16 and 240).
                var hexagon = Sdf.RegularPolygon(128, 128, 112, 6, Math.PI / 6);
                Rgba color = level switch
                {
                    0 => Palette.Grey, 1 => Palette.Lime, 2 => Palette.Cyan, 3 => Palette.Gold, 4 => Palette.Magenta, _ => Palette.White,
                };
                c.Shape((x, y) => Sdf.Polygon(x, y, hexagon), (16, 16, 240, 240), Palette.Navy.WithAlpha(0.92));
                if (level == 5)
                {
                    // The top grade rings in every colour.
                    for (int k = 0; k < 6; k++)
                    {
                        var (x0, y0) = hexagon[k];
                        var (x1, y1) = hexagon[(k + 1) % 6];
                        // Edges are stroked one by one because a Strokes call takes a single
                        // colour. The hues step from 20 to 320 by 60.
                        Neon.Strokes(c, [(x0, y0, x1, y1)], 6, Rgba.Hsv(k * 60 + 20, 0.75, 1), 9);
                    }
                }
                else
                {
                    c.Shape((x, y) => Math.Abs(Sdf.Polygon(x, y, hexagon)) - 3, (12, 12, 244, 244), color, 9);
                }
                double height = Neon.FitHeight(rank, 170, 110);
                Neon.Text(c, rank, 128, 128 - height / 2, height, 12, level == 5 ? Palette.Magenta : color, 10);
            });
        }
    }

    private static Asset Logo() => Asset.Png("Sprites/Logo", "title logo \"Pulsovar\"", 1024, 320, c =>
    {
        const string word = "PULSOVAR";
        double height = Neon.FitHeight(word, 900, 150);
        double top = 60;
        // A magenta ghost offset behind the cyan letters, like a chromatic neon sign.
        Neon.Text(c, word, 518, top + 6, height, 18, Palette.Magenta.WithAlpha(0.8), 16);
        Neon.Text(c, word, 512, top, height, 16, Palette.Cyan, 14, Palette.White);
        var pulse = new List<(double, double, double, double)>();
        // Offsets from the baseline y = 262, negative upwards, applied from k = 16. The line thus
        // peaks at (500, 234), dips to (520, 292) and is flat elsewhere except for a small bump
        // after the dip.
        double[] shape = [0, 0, 0, -28, 30, -6, 0, 0, 0];
        double px = 120, py = 262;
        for (int k = 0; k < 40; k++)
        {
            double x = 120 + k * 20;
            double y = 262 + (k >= 16 && k < 16 + shape.Length ? shape[k - 16] : 0);
            // The first point has no predecessor, so 40 points from x = 120 to 900 give 39 joined
            // segments.
            if (k > 0) pulse.Add((px, py, x, y));
            px = x;
            py = y;
        }
        Neon.Strokes(c, pulse, 5, Palette.Magenta, 10, Palette.White);
    });

    private static IEnumerable<Asset> Interface()
    {
        yield return Asset.Png("Sprites/UI/Button", "generic button plate", 320, 96, c =>
        {
            c.Shape((x, y) => Sdf.RoundedBox(x, y, 160, 48, 148, 36, 18), (12, 12, 308, 84), Palette.DeepViolet.WithAlpha(0.9));
            // The outline reaches 2 pixels beyond the plate, so its bounds are wider than those
            // above.
            c.Shape((x, y) => Math.Abs(Sdf.RoundedBox(x, y, 160, 48, 148, 36, 18)) - 2, (8, 8, 312, 88), Palette.Cyan, 8);
        });
        yield return Asset.Png("Sprites/UI/Seal", "cover that seals the special song until it is unlocked", 512, 512, c =>
        {
            c.Fill((x, y) => Rgba.Lerp(Palette.Navy, Palette.DeepViolet, y / 512).WithAlpha(0.88));
            // A ring of thickness 0 is the bare distance to the circle, and subtracting 6 makes it
            // a band 12 wide.
            c.Shape((x, y) => Math.Abs(Sdf.Ring(x, y, 256, 220, 110, 0)) - 6, (120, 90, 392, 350), Palette.Violet, 12);
            c.Shape((x, y) => Sdf.RoundedBox(x, y, 256, 250, 70, 56, 12), (180, 190, 332, 310), Palette.Magenta, 10);
            // The padlock's shackle: the added 100 removes the ring below y = 200. The lock body
            // starts at y = 194, so the two overlap and join.
            c.Shape((x, y) => Sdf.Ring(x, y, 256, 190, 42, 12) + (y > 200 ? 100 : 0), (200, 130, 312, 210), Palette.Magenta, 8);
            Neon.Text(c, "SEALED", 256, 400, 48, 7, Palette.Cyan, 9);
        });
        yield return Asset.Png("Sprites/UI/Lock", "cover over the special song's download button", 320, 96, c =>
        {
            c.Shape((x, y) => Sdf.RoundedBox(x, y, 160, 48, 150, 40, 16), (8, 8, 312, 88), Palette.Navy.WithAlpha(0.92));
            // Top 30 plus half of the height 36 puts the word's middle at 48, the centre of the
            // plate.
            Neon.Text(c, "LOCKED", 160, 30, 36, 6, Palette.Magenta, 7);
        });
    }
}
