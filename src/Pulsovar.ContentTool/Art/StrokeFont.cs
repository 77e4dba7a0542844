/*
 * Turns a line of text into straight segments in pixels, ready to be stroked. Layout upper-cases
 * each character, looks up its path in Glyphs, lets Parse split the path into segments, then
 * scales and shifts them to the character's place in the line. Measure works in glyph units
 * instead, so a caller that wants pixels must multiply its result by height / GlyphHeight. The
 * glyph table is filled once and only read afterwards.
 */
namespace Pulsovar.ContentTool.Art;

/// <summary>
/// Our lettering: each glyph is a few strokes on a 4 by 6 grid (y down), drawn as round-capped
/// tubes, which suits the neon style. "M" starts a stroke, "L" continues it, "Z" closes it.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Advance is the step from one glyph's left edge to the next, which leaves 1.6 units between
    /// cells 4 wide. Strokes may leave the cell: the comma reaches y = 7 and the tail of Q reaches
    /// 6.3, so bounds taken from GlyphHeight alone would cut them.
    /// </summary>
    public const double GlyphWidth = 4, GlyphHeight = 6, Advance = 5.6;

    private const string O = "M1,0 L3,0 L4,1 L4,5 L3,6 L1,6 L0,5 L0,1 Z";
    private const string P = "M0,6 L0,0 L3,0 L4,1 L4,2 L3,3 L0,3";

    /// <summary>
    /// Keys must be upper case, because lookups upper-case the character first. A dot is a stroke
    /// of no length such as "M2,6 L2,6": the L is needed, since an M alone yields no segment.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "M0,6 L0,2 L2,0 L4,2 L4,6 M0,3.6 L4,3.6",
        ['B'] = "M0,0 L0,6 L3,6 L4,5 L4,4 L3,3 L0,3 M3,3 L4,2 L4,1 L3,0 L0,0",
        ['C'] = "M4,1 L3,0 L1,0 L0,1 L0,5 L1,6 L3,6 L4,5",
        ['D'] = "M0,0 L0,6 L2.5,6 L4,4.5 L4,1.5 L2.5,0 Z",
        ['E'] = "M4,0 L0,0 L0,6 L4,6 M0,3 L3,3",
        ['F'] = "M4,0 L0,0 L0,6 M0,3 L3,3",
        ['G'] = "M4,1 L3,0 L1,0 L0,1 L0,5 L1,6 L3,6 L4,5 L4,3.5 L2.5,3.5",
        ['H'] = "M0,0 L0,6 M4,0 L4,6 M0,3 L4,3",
        ['I'] = "M1,0 L3,0 M2,0 L2,6 M1,6 L3,6",
        ['J'] = "M4,0 L4,5 L3,6 L1,6 L0,5",
        ['K'] = "M0,0 L0,6 M4,0 L0,3.6 M1.4,2.8 L4,6",
        ['L'] = "M0,0 L0,6 L4,6",
        ['M'] = "M0,6 L0,0 L2,3 L4,0 L4,6",
        ['N'] = "M0,6 L0,0 L4,6 L4,0",
        ['O'] = O,
        ['P'] = P,
        ['Q'] = O + " M2.5,4.5 L4,6.3",
        ['R'] = P + " M2,3 L4,6",
        ['S'] = "M4,1 L3,0 L1,0 L0,1 L0,2 L1,3 L3,3 L4,4 L4,5 L3,6 L1,6 L0,5",
        ['T'] = "M0,0 L4,0 M2,0 L2,6",
        ['U'] = "M0,0 L0,5 L1,6 L3,6 L4,5 L4,0",
        ['V'] = "M0,0 L2,6 L4,0",
        ['W'] = "M0,0 L1,6 L2,3 L3,6 L4,0",
        ['X'] = "M0,0 L4,6 M4,0 L0,6",
        ['Y'] = "M0,0 L2,3 L4,0 M2,3 L2,6",
        ['Z'] = "M0,0 L4,0 L0,6 L4,6",
        ['0'] = O + " M3.6,1 L0.4,5",
        ['1'] = "M1,1 L2,0 L2,6 M1,6 L3,6",
        ['2'] = "M0,1 L1,0 L3,0 L4,1 L4,2 L0,6 L4,6",
        ['3'] = "M0,1 L1,0 L3,0 L4,1 L4,2 L3,3 L4,4 L4,5 L3,6 L1,6 L0,5 M1.5,3 L3,3",
        ['4'] = "M3,6 L3,0 L0,4 L4,4",
        ['5'] = "M4,0 L0,0 L0,3 L3,3 L4,4 L4,5 L3,6 L1,6 L0,5",
        ['6'] = "M3.5,0 L1,0 L0,1 L0,5 L1,6 L3,6 L4,5 L4,4 L3,3 L0,3",
        ['7'] = "M0,0 L4,0 L1.5,6",
        ['8'] = "M1,0 L3,0 L4,1 L4,2 L3,3 L1,3 L0,4 L0,5 L1,6 L3,6 L4,5 L4,4 L3,3 M1,3 L0,2 L0,1 L1,0",
        ['9'] = "M4,3 L1,3 L0,2 L0,1 L1,0 L3,0 L4,1 L4,5 L3,6 L0.5,6",
        ['.'] = "M2,6 L2,6",
        [','] = "M2,5.4 L1.4,7",
        ['!'] = "M2,0 L2,4 M2,6 L2,6",
        ['?'] = "M0,1 L1,0 L3,0 L4,1 L4,2 L2,3.5 L2,4 M2,6 L2,6",
        ['-'] = "M1,3 L3,3",
        ['+'] = "M2,1 L2,5 M0,3 L4,3",
        ['/'] = "M4,0 L0,6",
        [':'] = "M2,1.5 L2,1.5 M2,4.5 L2,4.5",
        ['\''] = "M2,0 L2,1.6",
        ['&'] = "M4,6 L1,2 L1,1 L2,0 L3,1 L3,2 L0,4.5 L0,5 L1,6 L2.5,6 L4,4",
        ['<'] = "M4,0.5 L0,3 L4,5.5",
        ['>'] = "M0,0.5 L4,3 L0,5.5",
        [' '] = "",
    };

    /// <summary>
    /// Layout does not fail on an unknown character but draws a question mark, so this is the way
    /// to find out beforehand.
    /// </summary>
    public static bool Supports(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Width of a line of text in glyph units.</summary>
    public static double Measure(string text) => text.Length == 0 ? 0 : (text.Length - 1) * Advance + GlyphWidth;

    /// <summary>Strokes of a text line as segments in pixels, placed with its top-left at (x, y).</summary>
    public static List<(double X0, double Y0, double X1, double Y1)> Layout(string text, double x, double y, double height)
    {
        // A height of 60 gives a scale of 10, so letters are 40 pixels wide and start 56 pixels
        // apart.
        double scale = height / GlyphHeight;
        var segments = new List<(double, double, double, double)>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = char.ToUpperInvariant(text[i]);
            // The '?' entry must stay in the table, or this fallback throws. A space is found with
            // an empty path: it adds no segment, yet the next character still moves on by one
            // advance.
            if (!Glyphs.TryGetValue(c, out var path)) path = Glyphs['?'];
            double ox = x + i * Advance * scale;
            foreach (var (x0, y0, x1, y1) in Parse(path))
                segments.Add((ox + x0 * scale, y + y0 * scale, ox + x1 * scale, y + y1 * scale));
        }
        return segments;
    }

    private static IEnumerable<(double, double, double, double)> Parse(string path)
    {
        (double X, double Y)? current = null, start = null;
        foreach (var token in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "Z")
            {
                // Closing draws back to the point of the last M but leaves the current point where
                // it was, so a path should go on with an M after Z, as Q and 0 do.
                if (current is { } c && start is { } s) yield return (c.X, c.Y, s.X, s.Y);
                continue;
            }
            var parts = token[1..].Split(',');
            // Paths use a decimal point, which a culture with decimal commas would misread; hence
            // the invariant culture.
            var point = (double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                         double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            // M only moves the pen and records where Z returns to. "M0,0 L0,6 L4,6" therefore
            // gives two segments, (0,0)-(0,6) and (0,6)-(4,6).
            if (token[0] == 'M')
                start = point;
            else if (current is { } from)
            {
                yield return (from.X, from.Y, point.Item1, point.Item2);
            }
            current = point;
        }
    }
}
