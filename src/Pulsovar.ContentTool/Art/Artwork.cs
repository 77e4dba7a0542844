/*
 * Describes a song's cover as an Asset and paints it when that asset's Make runs. For wraps Paint
 * in a callback, and Paint works from back to front: an opaque shaded ground, 70 stars, a motif
 * picked by the song's style, then a translucent plate with the title. The random numbers come
 * from one generator seeded by the song, so the draws repeat on each run.
 */
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool.Art;

/// <summary>Cover art, 512 by 512: a dark ground in the song's hue, a motif for its style, and the title.</summary>
public static partial class Artwork
{
    public const int Size = 512;

    public static Asset For(SongInfo info) =>
        Asset.Png($"ArtWork/{info.Artwork}", $"cover art of \"{info.Title}\" ({info.Style})", Size, Size, c => Paint(c, info));

    public static void Paint(Canvas c, SongInfo info)
    {
        // The stars use four draws each, 280 in all, before a motif gets the same generator. An
        // added or removed draw here shifts the motifs that take rng too.
        var rng = new Random(info.Seed);
        var top = Rgba.Lerp(Palette.Navy, Rgba.Hsv(info.Hue, 0.7, 0.25), 0.5);
        var bottom = Rgba.Lerp(Palette.DeepViolet, Rgba.Hsv(info.Hue + 40, 0.8, 0.3), 0.4);
        c.Fill((x, y) =>
        {
            // Brightness falls with the squared distance from (256, 230): 1 at that point and 0.55
            // at 362 pixels.
            double vignette = 1 - 0.45 * Math.Pow(Math.Sqrt(Math.Pow(x - 256, 2) + Math.Pow(y - 230, 2)) / 362, 2);
            var ground = Rgba.Lerp(top, bottom, y / Size);
            return new Rgba(ground.R * vignette, ground.G * vignette, ground.B * vignette);
        });
        for (int k = 0; k < 70; k++)
        {
            double sx = rng.NextDouble() * Size, sy = rng.NextDouble() * Size * 0.8, r = 0.6 + rng.NextDouble() * 1.4;
            c.Shape((x, y) => Sdf.Circle(x, y, sx, sy, r), (sx - 3, sy - 3, sx + 3, sy + 3), Palette.White.WithAlpha(0.5 + 0.5 * rng.NextDouble()), 2.5);
        }
        var main = Rgba.Hsv(info.Hue, 0.75, 1);
        var second = Rgba.Hsv(info.Hue + 150, 0.7, 1);
        switch (info.Style)
        {
            case "synthwave": SunsetGrid(c, main); break;
            case "chiptune": PixelOrbit(c, rng, main, second); break;
            case "ballad": Lanterns(c, rng, main); break;
            case "house": Bloom(c, main, second); break;
            case "drum and bass": SpeedLines(c, rng, main, second); break;
            case "future funk": ArcadeRing(c, main, second); break;
            case "breakcore": Shards(c, rng, main, second); break;
            case "trance": Tide(c, rng, main, second); break;
            case "dubstep": Well(c, main, second); break;
            case "eurobeat": Starfall(c, rng, main, second); break;
            // An unlisted style ends here, and the match is case-sensitive.
            default: LanePicture(c); break;
        }
        string title = info.Title.ToUpperInvariant();
        // The 460 limit leaves 10 pixels on both sides of the 480-wide plate.
        double height = Neon.FitHeight(title, 460, 34);
        c.Shape((x, y) => Sdf.RoundedBox(x, y, 256, 456, 240, 34, 12), (16, 420, 496, 492), Palette.Navy.WithAlpha(0.55));
        Neon.Text(c, title, 256, 456 - height / 2, height, Math.Max(3, height * 0.13), Palette.Cyan, 6, Palette.White);
    }
}
