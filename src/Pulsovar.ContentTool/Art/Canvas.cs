using Pulsovar.ContentTool.Output;

namespace Pulsovar.ContentTool.Art;

/// <summary>
/// A float RGBA picture with premultiplied storage. Shapes are drawn from distance functions,
/// which gives anti-aliased edges and soft neon glows from the same distance.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints every pixel from a function of the pixel centre (x right, y down).</summary>
    public void Fill(Func<double, double, Rgba> shader)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, shader(x + 0.5, y + 0.5), 1.0);
    }

    /// <summary>Source-over compositing of a colour at the given coverage.</summary>
    public void Blend(int x, int y, Rgba c, double coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        double a = Math.Clamp(c.A * coverage, 0, 1);
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        double keep = 1 - a;
        _pixels[i] = (float)(c.R * a + _pixels[i] * keep);
        _pixels[i + 1] = (float)(c.G * a + _pixels[i + 1] * keep);
        _pixels[i + 2] = (float)(c.B * a + _pixels[i + 2] * keep);
        _pixels[i + 3] = (float)(a + _pixels[i + 3] * keep);
    }

    /// <summary>Adds light: brightens colour and opacity, as glow does.</summary>
    public void Add(int x, int y, Rgba c, double amount)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || amount <= 0) return;
        int i = (y * Width + x) * 4;
        double a = c.A * amount;
        _pixels[i] = (float)Math.Min(1, _pixels[i] + c.R * a);
        _pixels[i + 1] = (float)Math.Min(1, _pixels[i + 1] + c.G * a);
        _pixels[i + 2] = (float)Math.Min(1, _pixels[i + 2] + c.B * a);
        _pixels[i + 3] = (float)Math.Min(1, _pixels[i + 3] + a);
    }

    /// <summary>
    /// Draws a shape given by its signed distance (negative inside) over a bounding box: a solid
    /// core in <paramref name="fill"/>, and around it a glow that fades over <paramref name="glow"/> pixels.
    /// </summary>
    public void Shape(Func<double, double, double> distance, (double X0, double Y0, double X1, double Y1) bounds,
        Rgba fill, double glow = 0, Rgba? glowColor = null, double glowStrength = 0.9)
    {
        var halo = glowColor ?? fill;
        int x0 = Math.Max(0, (int)Math.Floor(bounds.X0 - glow * 3)), x1 = Math.Min(Width - 1, (int)Math.Ceiling(bounds.X1 + glow * 3));
        int y0 = Math.Max(0, (int)Math.Floor(bounds.Y0 - glow * 3)), y1 = Math.Min(Height - 1, (int)Math.Ceiling(bounds.Y1 + glow * 3));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                double d = distance(x + 0.5, y + 0.5);
                if (glow > 0 && d > -1)
                {
                    double outside = Math.Max(d, 0) / glow;
                    double light = glowStrength * (0.75 * Math.Exp(-outside * outside * 2.2) + 0.25 * Math.Exp(-outside * 0.9));
                    if (light > 0.002) Blend(x, y, halo, light);
                }
                double coverage = Math.Clamp(0.5 - d, 0, 1);
                if (coverage > 0) Blend(x, y, fill, coverage);
            }
        }
    }

    public byte[] ToPng()
    {
        var bytes = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            double a = _pixels[i + 3];
            if (a <= 1e-6) continue;
            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return PngEncoder.Encode(Width, Height, bytes);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
}
