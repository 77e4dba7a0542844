/*
 * Describes digit, note and effect sprites as Asset records whose paint callbacks run later, when
 * Make is called. All chains three lazy iterators, so enumerating the list draws nothing. The
 * callbacks use coordinates written for their own canvas size, and draw strokes and text through
 * Neon, distance shapes through Canvas.Shape and gradients through Canvas.Fill. NoteBar is the
 * common base of the tap, hold and mash heads. Animated effects compute their geometry from the
 * frame number alone, so frames can be made in any order.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>Digits, notes and play-field effects.</summary>
public static class HudSprites
{
    public static IEnumerable<Asset> All() => Digits().Concat(Notes()).Concat(Effects());

    private static IEnumerable<Asset> Digits()
    {
        // The name goes into the resource path and the character is what gets drawn, so the two
        // signs need words as names.
        var glyphs = Enumerable.Range(0, 10).Select(d => (Name: d.ToString(), Char: (char)('0' + d)))
            .Append(("Minus", '-')).Append(("Point", '.'));
        foreach (var (name, c) in glyphs)
        {
            yield return Asset.Png($"Sprites/Digits/{name}", $"digit sprite \"{c}\" (white core, cyan rim)", 96, 128, canvas =>
                Neon.Text(canvas, c.ToString(), 48, 16, 96, 11, Palette.Cyan, 7, Palette.White));
            // Text has no glowStrength parameter, so this calls Strokes itself and must place the
            // glyph by hand: left edge 16, top 16, height 96. The top and height must stay equal
            // to those of the plain digit for the two to line up.
            yield return Asset.Png($"Sprites/Digits/Glow/{name}", $"glow copy of digit \"{c}\", white so colour layers can tint it", 96, 128, canvas =>
                Neon.Strokes(canvas, StrokeFont.Layout(c.ToString(), 48 - 32, 16, 96), 20, Palette.White.WithAlpha(0.55), 14, Palette.White.WithAlpha(0.7), 0.8));
        }
    }

    private static IEnumerable<Asset> Notes()
    {
        yield return Asset.Png("Sprites/Notes/Tap", "tap note of the inner lanes 1-6", 128, 40, c => NoteBar(c, Palette.Cyan));
        yield return Asset.Png("Sprites/Notes/Outer", "tap note of the outer lanes 0 and 7 (slide onto it), with arrows", 128, 40, c =>
        {
            NoteBar(c, Palette.Magenta);
            // The arrows point outward. Side -1 gives x = 34 and strokes (40,12) to (30,20) to
            // (40,28); side 1 mirrors this around x = 94.
            foreach (int side in new[] { -1, 1 })
            {
                double x = 64 + side * 30;
                Neon.Strokes(c, [(x - side * 6, 12, x + side * 4, 20), (x + side * 4, 20, x - side * 6, 28)], 4, Palette.White, 2);
            }
        });
        yield return Asset.Png("Sprites/Notes/HoldHead", "head of a hold note", 128, 40, c => NoteBar(c, Palette.Lime));
        // Taking the absolute distance and subtracting 2.5 turns the solid bar into a hollow
        // outline 5 pixels wide, centred on the bar's edge.
        yield return Asset.Png("Sprites/Notes/HoldEnd", "end marker of a hold note", 128, 40, c =>
            c.Shape((x, y) => Math.Abs(Sdf.RoundedBox(x, y, 64, 20, 54, 10, 10)) - 2.5, (8, 8, 120, 32), Palette.Lime, 6));
        yield return Asset.Png("Sprites/Notes/HoldBody", "body of a hold note, tiles vertically", 96, 64, c =>
            c.Fill((x, y) =>
            {
                // The colour depends on x alone, so the rows are identical and tile without a
                // seam. From either side inwards come two clear columns, one whitened column,
                // three lime ones at alpha 0.9, then an interior that rises from about 0.35 to
                // 0.45 at the centre.
                double edge = Math.Min(x, 96 - x);
                double a = edge < 6 ? 0.9 : 0.35 + 0.1 * Math.Exp(-Math.Pow((x - 48) / 14, 2));
                return Rgba.Lerp(Palette.Lime, Palette.White, edge < 3 ? 0.6 : 0).WithAlpha(edge < 2 ? 0 : a);
            }));
        yield return Asset.Png("Sprites/Notes/Mash", "head of a mash note (scrub across the lane)", 128, 40, c =>
        {
            NoteBar(c, Palette.Gold);
            var zigzag = new List<(double, double, double, double)>();
            // Strokes join end to end: k = 0 runs (28,14) to (37,26), k = 1 runs (37,26) to
            // (46,14), and the last ends at x = 100.
            for (int k = 0; k < 8; k++)
                zigzag.Add((28 + k * 9, k % 2 == 0 ? 14 : 26, 37 + k * 9, k % 2 == 0 ? 26 : 14));
            Neon.Strokes(c, zigzag, 3, Palette.White, 2);
        });
        yield return Asset.Png("Sprites/Notes/MashBody", "body of a mash note, tiles vertically", 96, 64, c =>
            c.Fill((x, y) =>
            {
                // The diagonal stripe repeats whenever x + y grows by 32, so the 64 rows hold
                // exactly two periods and tiles meet cleanly. Another tile height must stay a
                // multiple of 32.
                double stripe = 0.5 + 0.5 * Math.Sin((x + y) / 64.0 * Math.PI * 4);
                double edge = Math.Min(x, 96 - x);
                return Palette.Gold.WithAlpha(edge < 2 ? 0 : edge < 6 ? 0.9 : 0.25 + 0.25 * stripe);
            }));
        yield return Asset.Png("Sprites/Notes/BarLine", "bar line crossing the lanes", 512, 8, c =>
            c.Fill((x, y) => Palette.White.WithAlpha(0.45 * Math.Exp(-Math.Pow((y - 4) / 1.6, 2)))));
    }

    private static void NoteBar(Canvas c, Rgba color)
    {
        // With the corner radius equal to the half height of 10, the bar becomes a pill from x =
        // 10 to 118 and y = 10 to 30.
        c.Shape((x, y) => Sdf.RoundedBox(x, y, 64, 20, 54, 10, 10), (10, 10, 118, 30), color.WithAlpha(0.95), 7, color);
        // A pale strip centred 2 pixels above the bar's middle gives it a highlight; it is drawn
        // second so that it lies on top.
        c.Shape((x, y) => Sdf.RoundedBox(x, y, 64, 18, 44, 3, 3), (20, 15, 108, 21), Rgba.Lerp(color, Palette.White, 0.8));
    }

    private static IEnumerable<Asset> Effects()
    {
        for (int f = 0; f < 6; f++)
        {
            // The callback runs after the iterator has moved on, and a for variable is shared by
            // all its closures. Without this copy, assets collected first and painted later would
            // all see f = 6.
            int frame = f;
            yield return Asset.Png($"Sprites/Effects/Hit/{frame}", $"hit burst, frame {frame} of 6", 192, 192, c =>
            {
                // Dividing by 5 makes t run from exactly 0 to 1 over the six frames. The radius
                // then grows from 22 to 84 while the ring thins from 8 to 2 pixels. A new frame
                // count needs a new divisor.
                double t = frame / 5.0;
                double radius = 22 + 62 * t, fade = 1 - t * 0.85;
                c.Shape((x, y) => Sdf.Ring(x, y, 96, 96, radius, 6 * (1 - t) + 2), (0, 0, 192, 192), Palette.Cyan.WithAlpha(fade), 8, Palette.Cyan);
                // Eight spokes, each 14 long, start at 0.7 of the ring's radius. In frame 0 they
                // span 15.4 to 29.4 and cross the ring at 22; in frame 5 they end at 72.8, inside
                // the ring at 84.
                var sparks = Enumerable.Range(0, 8).Select(k => k * Math.PI / 4 + 0.3)
                    .Select(a => (96 + Math.Cos(a) * radius * 0.7, 96 + Math.Sin(a) * radius * 0.7, 96 + Math.Cos(a) * (radius * 0.7 + 14), 96 + Math.Sin(a) * (radius * 0.7 + 14)))
                    .ToList();
                Neon.Strokes(c, sparks, 3, Palette.White.WithAlpha(fade), 3);
            });
        }
        yield return Asset.Png("Sprites/Effects/Lane", "lane light that rises from the hit line while a lane is touched", 96, 512, c =>
            c.Fill((x, y) =>
            {
                double across = Math.Exp(-Math.Pow((x - 48) / 30, 2));
                // Light is strongest at the bottom of the image and drops quickly upwards: halfway
                // up, 0.5 to the power 2.2 is about 0.22, which gives a centre alpha of about
                // 0.16.
                double up = Math.Pow(y / 512.0, 2.2);
                return Rgba.Lerp(Palette.Cyan, Palette.White, 0.2 * up).WithAlpha(0.75 * across * up);
            }));
        yield return Asset.Png("Sprites/Effects/HitLine", "the judgement line across the lanes", 1024, 24, c =>
            c.Fill((x, y) => Rgba.Lerp(Palette.Magenta, Palette.Cyan, x / 1024.0).WithAlpha(Math.Exp(-Math.Pow((y - 12) / 3.5, 2)))));
        for (int f = 0; f < 4; f++)
        {
            int frame = f;
            yield return Asset.Png($"Sprites/Effects/Long/{frame}", $"flare while a hold note is held, frame {frame} of 4", 192, 192, c =>
            {
                // Takes the values 1, 0.75, 0.5, 0.75 over the four frames, so the sequence loops
                // smoothly.
                double pulse = 0.75 + 0.25 * Math.Cos(frame * Math.PI / 2);
                c.Shape((x, y) => Sdf.Circle(x, y, 96, 96, 14 * pulse), (60, 60, 132, 132), Palette.White, 22 * pulse, Palette.Lime);
                // The rays turn by an eighth of pi per frame. Four frames add up to a quarter
                // turn, which is the spacing of the four rays, so frame 0 follows frame 3 without
                // a jump.
                double a = frame * Math.PI / 8;
                var rays = new List<(double, double, double, double)>();
                for (int k = 0; k < 4; k++)
                {
                    double angle = a + k * Math.PI / 2;
                    rays.Add((96 + Math.Cos(angle) * 20, 96 + Math.Sin(angle) * 20, 96 + Math.Cos(angle) * 70 * pulse, 96 + Math.Sin(angle) * 70 * pulse));
                }
                Neon.Strokes(c, rays, 3, Palette.Lime.WithAlpha(0.8), 5);
            });
            yield return Asset.Png($"Sprites/Effects/Mash/{frame}", $"spark ring while a mash note runs, frame {frame} of 4", 192, 192, c =>
            {
                double spin = frame * Math.PI / 6;
                // A spark runs from radius 50 to radius 72 and ends 0.25 radians further round,
                // which slants it. The ring drawn below at radius 40 stays inside them.
                var sparks = Enumerable.Range(0, 12).Select(k => spin + k * Math.PI / 6)
                    .Select(angle => (96 + Math.Cos(angle) * 50, 96 + Math.Sin(angle) * 50, 96 + Math.Cos(angle + 0.25) * 72, 96 + Math.Sin(angle + 0.25) * 72))
                    .ToList();
                Neon.Strokes(c, sparks, 4, Palette.Gold, 6);
                c.Shape((x, y) => Sdf.Ring(x, y, 96, 96, 40, 3), (50, 50, 142, 142), Palette.Gold.WithAlpha(0.8), 6);
            });
        }
        yield return Asset.Png("Sprites/Effects/MashHit", "spark of one mash hit", 128, 128, c =>
        {
            // Ten corners 36 degrees apart, starting straight up and alternating between radius 44
            // and 14, form a five-pointed star. The array is built once per painting and then read
            // for each pixel.
            var star = Enumerable.Range(0, 10).Select(k => (64 + Math.Cos(k * Math.PI / 5 - Math.PI / 2) * (k % 2 == 0 ? 44 : 14),
                                                           64 + Math.Sin(k * Math.PI / 5 - Math.PI / 2) * (k % 2 == 0 ? 44 : 14))).ToArray();
            c.Shape((x, y) => Sdf.Polygon(x, y, star), (10, 10, 118, 118), Rgba.Lerp(Palette.Gold, Palette.White, 0.5), 10, Palette.Gold);
        });
    }
}
