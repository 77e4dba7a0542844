/*
 * Draws line segments as glowing tubes, and text as such tubes. Text scales and centres a line,
 * gets its segments from StrokeFont and passes them to Strokes, which paints the coloured tube
 * with its halo first and the bright core over it.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>Neon tubes and lettering: strokes with a bright core, a coloured rim and a soft halo.</summary>
public static class Neon
{
    public static void Strokes(Canvas canvas, IReadOnlyList<(double X0, double Y0, double X1, double Y1)> segments,
        double width, Rgba color, double glow, Rgba? core = null, double glowStrength = 0.9)
    {
        // Min and Max below throw on an empty list, so text without strokes must stop here.
        if (segments.Count == 0) return;
        var bounds = (segments.Min(s => Math.Min(s.X0, s.X1)) - width, segments.Min(s => Math.Min(s.Y0, s.Y1)) - width,
                      segments.Max(s => Math.Max(s.X0, s.X1)) + width, segments.Max(s => Math.Max(s.Y0, s.Y1)) + width);
        var array = segments.ToArray();
        double Distance(double x, double y)
        {
            // The nearest segment decides, which merges the strokes into one shape, so translucent
            // colours don't double up at joints.
            double best = double.MaxValue;
            foreach (var s in array)
            {
                double d = Sdf.Segment(x, y, s.X0, s.Y0, s.X1, s.Y1);
                if (d < best) best = d;
            }
            return best - width / 2;
        }
        canvas.Shape(Distance, bounds, color, glow, color, glowStrength);
        var hot = core ?? Rgba.Lerp(color, Palette.White, 0.75);
        // Raising the distance shrinks the shape: a tube 10 wide keeps a core 4.4 wide.
        canvas.Shape((x, y) => Distance(x, y) + width * 0.28, bounds, hot);
    }

    public static void Text(Canvas canvas, string text, double centerX, double top, double height, double width,
        Rgba color, double glow, Rgba? core = null)
    {
        double scale = height / StrokeFont.GlyphHeight;
        double left = centerX - StrokeFont.Measure(text) * scale / 2;
        Strokes(canvas, StrokeFont.Layout(text, left, top, height), width, color, glow, core);
    }

    /// <summary>Largest letter height at which a line fits the given width.</summary>
    public static double FitHeight(string text, double maxWidth, double maxHeight) =>
        Math.Min(maxHeight, maxWidth / Math.Max(1, StrokeFont.Measure(text)) * StrokeFont.GlyphHeight);
}
