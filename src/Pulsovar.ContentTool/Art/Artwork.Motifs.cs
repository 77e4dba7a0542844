/*
 * Draws picture motifs on a canvas from fixed coordinates, with x = 256 as the middle and 512 as
 * the far edge. Solid forms go to the canvas as a distance function, negative inside, with a box
 * of left, top, right and bottom around it; lines are gathered as endpoint pairs and stroked as
 * neon. The methods keep no state between them: the caller passes the canvas, the colours and, for
 * scattered motifs, the random generator. Both the order of drawing and the order of random draws
 * shape the picture, so reordering statements changes it.
 */
namespace Pulsovar.ContentTool.Art;

public static partial class Artwork
{
    private static void SunsetGrid(Canvas c, Rgba main)
    {
        c.Shape((x, y) =>
        {
            double d = Sdf.Circle(x, y, 256, 230, 120);
            // Bands cut through the lower half of the sun.
            double band = y > 230 && ((int)((y - 230) / 14) % 2 == 1) ? 20 : 0;
            // A distance of 1 puts the point just outside the shape, which opens the gap: y 230 to
            // 244 stays sun, 244 to 258 is cut, 258 to 272 is sun again.
            return Math.Max(d, band > 0 ? 1 : d);
        }, (130, 100, 382, 360), Rgba.Lerp(Palette.Gold, Palette.Magenta, 0.35), 22, Palette.Magenta);
        var lines = new List<(double, double, double, double)>();
        for (int k = -8; k <= 8; k++) lines.Add((256 + k * 14, 330, 256 + k * 70, 512));
        for (int k = 0; k < 7; k++)
        {
            // The power above 1 widens the gaps towards the viewer: k = 0 gives 330, k = 3 about
            // 382 and k = 6 gives 510.
            double y = 330 + Math.Pow(k / 6.0, 1.8) * 180;
            lines.Add((0, y, 512, y));
        }
        Neon.Strokes(c, lines, 2.2, Palette.Magenta.WithAlpha(0.85), 5);
    }

    private static void PixelOrbit(Canvas c, Random rng, Rgba main, Rgba second)
    {
        const int cell = 16;
        for (int gy = 6; gy < 24; gy++)
            for (int gx = 4; gx < 28; gx++)
            {
                // Stretching dy by 1.6 flattens the ring: it reaches 9 cells sideways but only
                // about 5.6 cells up and down.
                double dx = gx - 16, dy = (gy - 15) * 1.6;
                double ring = Math.Abs(Math.Sqrt(dx * dx + dy * dy) - 9);
                bool body = Math.Abs(gx - 16) <= 2 && Math.Abs(gy - 15) <= 2;
                // The random draw comes last and is skipped for ring and body cells, so changing
                // either form also moves the stray cells.
                if (!(ring < 0.7 || body || rng.NextDouble() < 0.02)) continue;
                var color = body ? Palette.White : ring < 0.7 ? main : second;
                int px = gx * cell, py = gy * cell;
                c.Shape((x, y) => Sdf.RoundedBox(x, y, px + cell / 2.0, py + cell / 2.0, cell / 2.0 - 2, cell / 2.0 - 2, 1),
                    (px, py, px + cell, py + cell), color, 4);
            }
    }

    private static void Lanterns(Canvas c, Random rng, Rgba main)
    {
        c.Fill((x, y) => y > 330 ? Palette.Navy.WithAlpha(0.5 + 0.3 * Math.Sin(y * 0.7)) : new Rgba(0, 0, 0, 0));
        for (int k = 0; k < 9; k++)
        {
            double lx = 50 + rng.NextDouble() * 412, ly = 90 + rng.NextDouble() * 210, r = 10 + rng.NextDouble() * 18;
            var warm = Rgba.Lerp(Palette.Gold, Palette.Orange, rng.NextDouble());
            c.Shape((x, y) => Sdf.RoundedBox(x, y, lx, ly, r * 0.7, r, r * 0.5), (lx - r, ly - r * 1.3, lx + r, ly + r * 1.3), warm, r * 1.4);
            // The reflection mirrors the lantern's height above the waterline at 330, squeezed to
            // 35%: a lantern at y = 90 reflects at 434, one at y = 300 at 360.5.
            double ry = 330 + (330 - ly) * 0.35 + 20;
            c.Shape((x, y) => Sdf.RoundedBox(x, y, lx, ry, r * 0.7, 2, 1), (lx - r, ry - 4, lx + r, ry + 4), warm.WithAlpha(0.5), 8);
        }
    }

    private static void Bloom(Canvas c, Rgba main, Rgba second)
    {
        for (int ring = 0; ring < 4; ring++)
        {
            int petals = 6 + ring * 2;
            double radius = 50 + ring * 42;
            var color = Rgba.Lerp(main, second, ring / 3.0);
            // One point per degree, at between half and the full radius. The petal count must stay
            // whole, or the curve would not meet itself where the last point is joined to the
            // first.
            var points = Enumerable.Range(0, 360)
                .Select(k => k * Math.PI / 180)
                .Select(a => (256 + Math.Cos(a) * radius * (0.75 + 0.25 * Math.Cos(petals * a + ring)),
                              230 + Math.Sin(a) * radius * (0.75 + 0.25 * Math.Cos(petals * a + ring))))
                .ToArray();
            var strokes = points.Select((p, i) => (p.Item1, p.Item2, points[(i + 1) % points.Length].Item1, points[(i + 1) % points.Length].Item2)).ToList();
            Neon.Strokes(c, strokes, 3, color, 7);
        }
        c.Shape((x, y) => Sdf.Circle(x, y, 256, 230, 20), (230, 204, 282, 256), Palette.White, 18, main);
    }

    private static void SpeedLines(Canvas c, Random rng, Rgba main, Rgba second)
    {
        var lines = new List<(double, double, double, double)>();
        for (int k = 0; k < 26; k++)
        {
            double y = 40 + rng.NextDouble() * 340, x = rng.NextDouble() * 420, length = 60 + rng.NextDouble() * 180;
            lines.Add((x, y, x + length, y - length * 0.35));
        }
        Neon.Strokes(c, lines, 2.5, main, 6);
        // Taking the absolute distance and subtracting 5 turns the disc into a band from radius 85
        // to 95; the box must reach past the outer edge.
        c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 300, 200, 90)) - 5, (200, 100, 400, 300), second, 14);
        c.Shape((x, y) => Sdf.Circle(x, y, 300, 200, 36), (260, 160, 340, 240), Palette.White, 16, second);
    }

    private static void ArcadeRing(Canvas c, Rgba main, Rgba second)
    {
        var grid = new List<(double, double, double, double)>();
        for (int k = -6; k <= 6; k++) grid.Add((256 + k * 20, 320, 256 + k * 90, 512));
        for (int k = 0; k < 6; k++) grid.Add((0, 320 + Math.Pow(k / 5.0, 1.7) * 190, 512, 320 + Math.Pow(k / 5.0, 1.7) * 190));
        Neon.Strokes(c, grid, 2, second.WithAlpha(0.8), 5);
        c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 256, 200, 110)) - 10, (130, 70, 382, 330), main, 18);
        c.Shape((x, y) => Math.Abs(Sdf.Circle(x, y, 256, 200, 78)) - 3, (170, 110, 342, 290), second, 10);
        Neon.Text(c, "24:00", 256, 184, 32, 5, Palette.White, 6);
    }

    private static void Shards(Canvas c, Random rng, Rgba main, Rgba second)
    {
        for (int k = 0; k < 16; k++)
        {
            double cx = 60 + rng.NextDouble() * 392, cy = 50 + rng.NextDouble() * 320, r = 20 + rng.NextDouble() * 60;
            // ToArray fixes the three angles once; left lazy, the sequence would draw new ones at
            // each enumeration. The corners lie on a circle of radius r, so the box below holds
            // the whole outline.
            var tri = Enumerable.Range(0, 3).Select(v => rng.NextDouble() * Math.PI * 2)
                .Select(a => (cx + Math.Cos(a) * r, cy + Math.Sin(a) * r)).ToArray();
            var color = k % 3 == 0 ? second : main;
            c.Shape((x, y) => Math.Abs(Sdf.Polygon(x, y, tri)) - 1.8, (cx - r - 4, cy - r - 4, cx + r + 4, cy + r + 4), color, 6);
        }
        Neon.Strokes(c, [(40, 380, 472, 60), (30, 120, 480, 330)], 3, Palette.White, 8);
    }

    private static void Tide(Canvas c, Random rng, Rgba main, Rgba second)
    {
        c.Shape((x, y) => Sdf.Circle(x, y, 340, 130, 58), (270, 60, 410, 200), Rgba.Lerp(Palette.White, second, 0.2), 30, second);
        // The navy disc, shifted right and up, covers part of the bright one and leaves a
        // crescent, so it has to be drawn second.
        c.Shape((x, y) => Sdf.Circle(x, y, 366, 116, 54), (300, 50, 430, 180), Palette.Navy.WithAlpha(0.85));
        for (int wave = 0; wave < 6; wave++)
        {
            double baseY = 250 + wave * 28, amplitude = 10 + wave * 3, phase = wave * 0.9;
            var color = Rgba.Lerp(main, second, wave / 5.0);
            var strokes = new List<(double, double, double, double)>();
            for (int x = 0; x < 512; x += 8)
            {
                // The end height uses the same formula as the next segment's start, so the pieces
                // join without breaks.
                double y0 = baseY + amplitude * Math.Sin(x / 48.0 + phase), y1 = baseY + amplitude * Math.Sin((x + 8) / 48.0 + phase);
                strokes.Add((x, y0, x + 8, y1));
            }
            Neon.Strokes(c, strokes, 2.5, color, 7);
        }
        for (int k = 0; k < 24; k++)
        {
            double sx = rng.NextDouble() * 512, sy = 230 + rng.NextDouble() * 170, r = 3 + rng.NextDouble() * 4;
            Neon.Strokes(c, [(sx - r, sy, sx + r, sy), (sx, sy - r, sx, sy + r)], 1.5, Palette.White, 4);
        }
    }

    private static void Well(Canvas c, Rgba main, Rgba second)
    {
        for (int ring = 0; ring < 9; ring++)
        {
            // The squared term makes the gaps grow outwards: the radius goes from 16 to 27.2 at
            // first, and reaches 284.8 at the last ring, past the sides of the picture.
            double radius = 16 + ring * ring * 3.2 + ring * 8;
            double squash = 0.45 + ring * 0.02;
            var color = Rgba.Lerp(second, main, ring / 8.0);
            c.Shape((x, y) =>
            {
                // Dividing dy by squash makes the circle test trace an ellipse of half-height
                // radius * squash. That overstates vertical distances, so the result is scaled
                // down where squash is below 0.5, which is the first three rings.
                double dx = x - 256, dy = (y - 230) / squash;
                return Math.Abs(Math.Sqrt(dx * dx + dy * dy) - radius) * Math.Min(1, squash * 2) - 1.6;
            }, (256 - radius - 6, 230 - radius * squash - 6, 256 + radius + 6, 230 + radius * squash + 6), color, 6);
        }
        c.Shape((x, y) => Sdf.Circle(x, y, 256, 230, 12), (236, 210, 276, 250), Palette.Navy, 20, new Rgba(0, 0, 0));
    }

    private static void Starfall(Canvas c, Random rng, Rgba main, Rgba second)
    {
        for (int k = 0; k < 14; k++)
        {
            double x = 60 + rng.NextDouble() * 440, y = 30 + rng.NextDouble() * 300, length = 50 + rng.NextDouble() * 110;
            Neon.Strokes(c, [(x, y, x - length * 0.6, y - length * 0.45)], 2, second.WithAlpha(0.7), 6);
            // The head sits at the lower right end of its trail and is drawn after it; the lambda
            // uses px and py because x and y already name the head's position.
            c.Shape((px, py) => Sdf.Circle(px, py, x, y, 4), (x - 6, y - 6, x + 6, y + 6), Palette.White, 10, main);
        }
        Neon.Strokes(c, [(0, 380, 512, 300)], 4, main, 10);
    }

    private static void LanePicture(Canvas c)
    {
        var lanes = new List<(double, double, double, double)>();
        // Nine lines bound eight lanes, 18 apart at y = 60 and 52 apart at y = 400.
        for (int lane = 0; lane <= 8; lane++) lanes.Add((256 + (lane - 4) * 18, 60, 256 + (lane - 4) * 52, 400));
        Neon.Strokes(c, lanes, 2, Palette.Violet, 5);
        Neon.Strokes(c, [(40, 360, 472, 360)], 4, Palette.Cyan, 10);
        foreach (var (lane, y, color) in new[] { (1, 300.0, Palette.Cyan), (5, 240.0, Palette.Cyan), (0, 180.0, Palette.Magenta), (3, 140.0, Palette.Gold) })
        {
            // This repeats the spread of the lane lines, so the two must change together. For lane
            // 1 at y = 300, t is about 0.71, the lane is 42 wide, the centre is 151 and the half
            // width about 17.9, which leaves some 3 pixels free on either side.
            double t = (y - 60) / 340, center = 256 + (lane - 3.5) * (18 + 34 * t), half = 8 + 14 * t;
            c.Shape((x, py) => Sdf.RoundedBox(x, py, center, y, half, 5, 5), (center - half - 2, y - 7, center + half + 2, y + 7), color, 6);
        }
    }
}
