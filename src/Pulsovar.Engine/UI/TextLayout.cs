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
    // Each piece's run and place in it, while the line is laid out.
    internal readonly List<(int run, int offset)> sources = new();
}

/// <summary>
/// The widths at which a layout breaks its lines exactly as it did: every break the width caused and every
/// break it did not cause would be decided the same way. A label whose box wobbles by a rounding error as it
/// moves keeps its layout.
/// </summary>
public readonly record struct WrapDecisions(float brokeBelow, float keptFrom, float splitBelow, float unsplitFrom)
{
    public static readonly WrapDecisions None = new(float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity);

    /// <summary>Whether laying the same runs out at this width would break every line at the same places.</summary>
    public bool Hold(float maxWidth) =>
        (float.IsPositiveInfinity(brokeBelow) || brokeBelow > maxWidth + TextLayout.Tolerance) && keptFrom <= maxWidth + TextLayout.Tolerance
        && (float.IsPositiveInfinity(splitBelow) || splitBelow > maxWidth) && unsplitFrom <= maxWidth;
}

/// <summary>
/// Lays runs out in lines, in pixels: breaks at line feeds, and, when a width is given, between words or after
/// any CJK character (a word wider than the line is broken between characters). Spaces at a break are dropped.
/// </summary>
public static class TextLayout
{
    internal const float Tolerance = 0.01f;

    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, IGraphics g, float pixelScale, float maxWidth, float lineSpacing = 1f)
    {
        var lines = new List<TextLine>();
        Layout(runs, g, pixelScale, maxWidth, lineSpacing, lines, new List<TextLine>(), out _);
        return lines;
    }

    /// <summary>
    /// Lays out into lists the caller keeps (their lines are reused; lines left over wait in the spare list),
    /// and tells for which widths the same breaks would be made.
    /// </summary>
    internal static void Layout(IReadOnlyList<TextRun> runs, IGraphics g, float pixelScale, float maxWidth, float lineSpacing,
        List<TextLine> lines, List<TextLine> spare, out WrapDecisions decisions)
    {
        var state = new Builder(lines, spare);
        float brokeBelow = float.PositiveInfinity, keptFrom = float.NegativeInfinity;
        float splitBelow = float.PositiveInfinity, unsplitFrom = float.NegativeInfinity;
        bool Overflows(float x, float w)
        {
            if (x <= 0) return false;
            var end = x + w;
            if (end > maxWidth + Tolerance)
            {
                brokeBelow = MathF.Min(brokeBelow, end);
                return true;
            }
            keptFrom = MathF.Max(keptFrom, end);
            return false;
        }
        var lastSize = runs.Count > 0 ? runs[0].size : 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var px = run.size * pixelScale;
            lastSize = run.size;
            if (run.text == "\n")
            {
                state.line.height = MathF.Max(state.line.height, px * 1.2f * lineSpacing);
                state.index++;
                state.Break();
                continue;
            }
            var s = run.text;
            var offset = 0;
            while (offset < s.Length)
            {
                var end = TokenEnd(s, offset);
                var token = s.Substring(offset, end - offset);
                var start = state.index + offset;
                var w = g.MeasureText(token, px).X;
                var isSpace = token[0] == ' ';
                if (Overflows(state.x, w))
                {
                    state.Break();
                    state.line.start = start;
                    if (isSpace)
                    {
                        offset = end;
                        continue;
                    }
                }
                var split = false;
                if (token.Length > 1)
                {
                    split = w > maxWidth;
                    if (split) splitBelow = MathF.Min(splitBelow, w);
                    else unsplitFrom = MathF.Max(unsplitFrom, w);
                }
                if (split)
                {
                    // A word wider than the line: break it between characters.
                    for (var k = 0; k < token.Length; k++)
                    {
                        var len = char.IsHighSurrogate(token[k]) && k + 1 < token.Length ? 2 : 1;
                        var ch = token.Substring(k, len);
                        var cw = g.MeasureText(ch, px).X;
                        if (Overflows(state.x, cw)) { state.Break(); state.line.start = start + k; }
                        state.Add(ch, run, r, offset + k, cw, px, start + k);
                        k += len - 1;
                    }
                }
                else state.Add(token, run, r, offset, w, px, start);
                offset = end;
            }
            state.index += run.text.Length;
        }
        if (state.line.pieces.Count > 0 || state.count == 0 || runs.Count > 0 && runs[^1].text == "\n")
        {
            if (state.line.height == 0) state.line.height = lastSize * pixelScale * 1.2f * lineSpacing;
            state.Break();
        }
        while (lines.Count > state.count)
        {
            spare.Add(lines[^1]);
            lines.RemoveAt(lines.Count - 1);
        }
        foreach (var l in lines) Merge(l, runs, g);
        decisions = new WrapDecisions(brokeBelow, keptFrom, splitBelow, unsplitFrom);
    }

    /// <summary>The lines filled so far, reusing the list's own.</summary>
    private struct Builder(List<TextLine> lines, List<TextLine> spare)
    {
        public TextLine line = Take(lines, spare, 0, 0);
        public int count;
        public float x;
        public int index;

        private static TextLine Take(List<TextLine> lines, List<TextLine> spare, int at, int start)
        {
            if (at == lines.Count)
            {
                if (spare.Count > 0)
                {
                    lines.Add(spare[^1]);
                    spare.RemoveAt(spare.Count - 1);
                }
                else lines.Add(new TextLine());
            }
            var l = lines[at];
            l.pieces.Clear();
            l.sources.Clear();
            l.width = 0;
            l.height = 0;
            l.start = start;
            return l;
        }

        public void Break()
        {
            // Spaces at the end of a line are dropped.
            var pieces = line.pieces;
            while (pieces.Count > 0 && string.IsNullOrWhiteSpace(pieces[^1].text))
            {
                pieces.RemoveAt(pieces.Count - 1);
                line.sources.RemoveAt(line.sources.Count - 1);
            }
            line.width = pieces.Count == 0 ? 0 : pieces[^1].x + pieces[^1].width;
            count++;
            line = Take(lines, spare, count, index);
            x = 0;
        }

        public void Add(string text, TextRun style, int run, int offset, float w, float px, int start)
        {
            line.pieces.Add(new TextPiece(text, style, x, w, px, start));
            line.sources.Add((run, offset));
            line.height = MathF.Max(line.height, px * 1.2f);
            x += w;
        }
    }

    /// <summary>
    /// Joins neighbouring pieces of one style, so each is drawn in one call. Pieces of one run join into one
    /// stretch of the run's text (the run's own string when they cover it).
    /// </summary>
    private static void Merge(TextLine line, IReadOnlyList<TextRun> runs, IGraphics g)
    {
        var pieces = line.pieces;
        var sources = line.sources;
        if (pieces.Count < 2) return;
        var kept = 0;
        var i = 0;
        while (i < pieces.Count)
        {
            var first = pieces[i];
            var j = i + 1;
            var length = first.text.Length;
            var oneRun = true;
            while (j < pieces.Count && pieces[j].style with { text = "" } == first.style with { text = "" } && first.start + length == pieces[j].start)
            {
                oneRun &= sources[j].run == sources[i].run;
                length += pieces[j].text.Length;
                j++;
            }
            var piece = first;
            if (j > i + 1)
            {
                var text = oneRun ? runs[sources[i].run].text.Substring(sources[i].offset, length) : Join(pieces, i, j);
                piece = first with { text = text, width = g.MeasureText(text, first.height).X };
            }
            pieces[kept++] = piece;
            i = j;
        }
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    private static string Join(List<TextPiece> pieces, int from, int to)
    {
        var text = pieces[from].text;
        for (var k = from + 1; k < to; k++) text += pieces[k].text;
        return text;
    }

    /// <summary>Where the token starting at an index ends: a run of spaces, one CJK character with its closing punctuation, or a word.</summary>
    private static int TokenEnd(string s, int i)
    {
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
        return i;
    }

    private static bool IsCjk(char c) => c >= '\u2E80' && c <= '\u9FFF' || c >= '\uF900' && c <= '\uFAFF' || c >= '\uFF00' && c <= '\uFFEF';
}
