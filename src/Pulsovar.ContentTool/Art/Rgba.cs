/*
 * Holds the colour value that the drawing code passes around, and the named constants built from
 * it. Lerp, Hex and Hsv return new values, and Canvas multiplies by alpha only when it blends.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>A straight (not premultiplied) colour with components 0 to 1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1.0)
{
    public Rgba WithAlpha(double a) => this with { A = a };

    /// <summary>
    /// Alpha is mixed as well, and t isn't clamped: values outside 0 to 1 extrapolate.
    /// </summary>
    public static Rgba Lerp(Rgba x, Rgba y, double t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    /// <summary>
    /// Expects six hex digits, with or without the hash, and leaves alpha at 1. For "#29f0ff" the
    /// bytes 41, 240, 255 become about 0.16, 0.94 and 1.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new(((v >> 16) & 255) / 255.0, ((v >> 8) & 255) / 255.0, (v & 255) / 255.0);
    }

    /// <summary>Hue in degrees, saturation and value 0 to 1.</summary>
    public static Rgba Hsv(double hue, double saturation, double value, double alpha = 1.0)
    {
        // The double remainder wraps any finite hue, negative ones too, so callers can add offsets
        // freely: -30 becomes 330, then 5.5, which is sector 5 with fraction 0.5.
        hue = ((hue % 360) + 360) % 360 / 60.0;
        int sector = (int)Math.Floor(hue);
        double f = hue - sector;
        double p = value * (1 - saturation), q = value * (1 - saturation * f), t = value * (1 - saturation * (1 - f));
        return sector switch
        {
            0 => new(value, t, p, alpha),
            1 => new(q, value, p, alpha),
            2 => new(p, value, t, alpha),
            3 => new(p, q, value, alpha),
            4 => new(t, p, value, alpha),
            _ => new(value, p, q, alpha),
        };
    }
}

/// <summary>The house colours: deep navy and violet grounds, cyan and magenta light.</summary>
public static class Palette
{
    public static readonly Rgba Navy = Rgba.Hex("#0a0f2c");
    public static readonly Rgba DeepViolet = Rgba.Hex("#1d0b3a");
    public static readonly Rgba Violet = Rgba.Hex("#5b2bd6");
    public static readonly Rgba Cyan = Rgba.Hex("#29f0ff");
    public static readonly Rgba Magenta = Rgba.Hex("#ff3fd2");
    public static readonly Rgba Gold = Rgba.Hex("#ffd23f");
    public static readonly Rgba Lime = Rgba.Hex("#7dff6a");
    public static readonly Rgba Orange = Rgba.Hex("#ff8a3d");
    public static readonly Rgba Red = Rgba.Hex("#ff3b5c");
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Grey = Rgba.Hex("#8a90b0");
}
