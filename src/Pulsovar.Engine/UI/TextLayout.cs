namespace Pulsovar.Engine.UI;

/// <summary>A piece of one style on a laid-out line; sizes in pixels. <see cref="start"/> indexes the text without tags.</summary>
public readonly record struct TextPiece(string text, TextRun style, float x, float width, float height, int start);

public sealed class TextLine
{
    public List<TextPiece> pieces { get; } = new();
    public float width { get; internal set; }
    public float height { get; internal set; }
    /// <summary>Index into the text without tags where the line starts.</summary>
    public int start { get; internal set; }
}

/// <summary>
/// Lays runs out in lines, in pixels: breaks at line feeds, and, when a width is given, between words or after
/// any CJK character (a word wider than the line is broken between characters). Spaces at a break are dropped.
/// </summary>
public static class TextLayout
{
    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, IGraphics g, float pixelScale, float maxWidth, float lineSpacing = 1f)
    {
        var lines = new List<TextLine>();
        var line = new TextLine();
        var x = 0f;
        var index = 0;
        void Break()
        {
            TrimTrailingSpaces(line);
            line.width = line.pieces.Count == 0 ? 0 : line.pieces[^1].x + line.pieces[^1].width;
            lines.Add(line);
            line = new TextLine { start = index };
            x = 0;
        }
        var lastSize = runs.Count > 0 ? runs[0].size : 0;
        foreach (var run in runs)
        {
            var px = run.size * pixelScale;
            lastSize = run.size;
            if (run.text == "\n")
            {
                line.height = MathF.Max(line.height, px * 1.2f * lineSpacing);
                index++;
                Break();
                continue;
            }
            foreach (var (token, offset) in Tokens(run.text))
            {
                var start = index + offset;
                var w = g.MeasureText(token, px).X;
                var isSpace = token[0] == ' ';
                if (x > 0 && x + w > maxWidth + 0.01f)
                {
                    Break();
                    line.start = start;
                    if (isSpace) continue;
                }
                if (w > maxWidth && token.Length > 1)
                {
                    // A word wider than the line: break it between characters.
                    for (var k = 0; k < token.Length; k++)
                    {
                        var len = char.IsHighSurrogate(token[k]) && k + 1 < token.Length ? 2 : 1;
                        var ch = token.Substring(k, len);
                        var cw = g.MeasureText(ch, px).X;
                        if (x > 0 && x + cw > maxWidth + 0.01f) { Break(); line.start = start + k; }
                        Add(line, ch, run, x, cw, px, start + k);
                        x += cw;
                        k += len - 1;
                    }
                    continue;
                }
                Add(line, token, run, x, w, px, start);
                x += w;
            }
            index += run.text.Length;
        }
        if (line.pieces.Count > 0 || lines.Count == 0 || runs.Count > 0 && runs[^1].text == "\n")
        {
            if (line.height == 0) line.height = lastSize * pixelScale * 1.2f * lineSpacing;
            Break();
        }
        foreach (var l in lines) Merge(l, g);
        return lines;
    }

    private static void Add(TextLine line, string text, TextRun style, float x, float w, float px, int start)
    {
        line.pieces.Add(new TextPiece(text, style, x, w, px, start));
        line.height = MathF.Max(line.height, px * 1.2f);
    }

    private static void TrimTrailingSpaces(TextLine line)
    {
        while (line.pieces.Count > 0 && string.IsNullOrWhiteSpace(line.pieces[^1].text)) line.pieces.RemoveAt(line.pieces.Count - 1);
    }

    /// <summary>Joins neighbouring pieces of one style, so each is drawn in one call.</summary>
    private static void Merge(TextLine line, IGraphics g)
    {
        if (line.pieces.Count < 2) return;
        var merged = new List<TextPiece>();
        foreach (var p in line.pieces)
        {
            if (merged.Count > 0 && merged[^1].style with { text = "" } == p.style with { text = "" } && merged[^1].start + merged[^1].text.Length == p.start)
            {
                var prev = merged[^1];
                var text = prev.text + p.text;
                merged[^1] = prev with { text = text, width = g.MeasureText(text, prev.height).X };
            }
            else merged.Add(p);
        }
        line.pieces.Clear();
        line.pieces.AddRange(merged);
    }

    private static IEnumerable<(string token, int offset)> Tokens(string s)
    {
        var i = 0;
        while (i < s.Length)
        {
            var start = i;
            if (s[i] == ' ')
            {
                while (i < s.Length && s[i] == ' ') i++;
            }
            else if (IsCjk(s[i]))
            {
                i++;
                // Closing punctuation stays with the character before it.
                while (i < s.Length && "、。，．！？」』）".Contains(s[i])) i++;
            }
            else
            {
                while (i < s.Length && s[i] != ' ' && !IsCjk(s[i])) i++;
            }
            yield return (s.Substring(start, i - start), start);
        }
    }

    private static bool IsCjk(char c) => c >= '\u2E80' && c <= '\u9FFF' || c >= '\uF900' && c <= '\uFAFF' || c >= '\uFF00' && c <= '\uFFEF';
}
