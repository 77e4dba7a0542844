using System.Globalization;

namespace Pulsovar.Engine.UI;

/// <summary>A stretch of text in one style.</summary>
public readonly record struct TextRun(string text, Color color, float size, bool bold);

/// <summary>
/// The rich-text tags of labels: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name), &lt;b&gt;, &lt;i&gt;
/// (accepted, drawn upright), &lt;size=N&gt; (N in canvas units, or N% of the label's size), each closed by its
/// &lt;/tag&gt;. A tag that is not one of these, or is malformed, stays in the text as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["cyan"] = Color.Cyan,
        ["aqua"] = Color.Cyan, ["magenta"] = Color.Magenta, ["fuchsia"] = Color.Magenta, ["grey"] = Color.Gray,
        ["gray"] = Color.Gray, ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f), ["pink"] = new(1, 0.75f, 0.8f),
    };

    /// <summary>Splits a text into runs; line breaks become runs of their own ("\n").</summary>
    public static List<TextRun> Parse(string text, Color color, float size, bool bold, bool rich = true)
    {
        var runs = new List<TextRun>();
        Parse(text, color, size, bold, rich, runs);
        return runs;
    }

    /// <summary>
    /// Splits a text into runs, into a list the caller keeps. A stretch without tags is a piece of the text
    /// itself, so a label without tags or line breaks makes no new string.
    /// </summary>
    public static void Parse(string text, Color color, float size, bool bold, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        Stack<Color>? colors = null;
        Stack<float>? sizes = null;
        var boldDepth = bold ? 1 : 0;
        var from = 0;
        Color Current() => colors is { Count: > 0 } ? colors.Peek() : color;
        float CurrentSize() => sizes is { Count: > 0 } ? sizes.Peek() : size;
        void Flush(int to)
        {
            if (to > from)
            {
                var piece = text.Substring(from, to - from);
                if (piece.Contains('\r')) piece = piece.Replace("\r", "");
                if (piece.Length > 0) runs.Add(new TextRun(piece, Current(), CurrentSize(), boldDepth > 0));
            }
        }
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush(i);
                runs.Add(new TextRun("\n", Current(), CurrentSize(), boldDepth > 0));
                i++;
                from = i;
                continue;
            }
            if (ch == '<' && rich)
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), out var apply))
                {
                    Flush(i);
                    apply(colors ??= new Stack<Color>(), sizes ??= new Stack<float>(), ref boldDepth, size);
                    i = close + 1;
                    from = i;
                    continue;
                }
            }
            i++;
        }
        Flush(text.Length);
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string text) =>
        string.Concat(Parse(text, Color.White, 1, false).Select(r => r.text));

    private delegate void TagAction(Stack<Color> colors, Stack<float> sizes, ref int boldDepth, float baseSize);

    private static bool TryTag(string tag, out TagAction apply)
    {
        apply = null!;
        var t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b": apply = (Stack<Color> _, Stack<float> _, ref int b, float _) => b++; return true;
            case "/b": apply = (Stack<Color> _, Stack<float> _, ref int b, float _) => { if (b > 0) b--; }; return true;
            case "i" or "/i": apply = (Stack<Color> _, Stack<float> _, ref int _, float _) => { }; return true;
            case "/color": apply = (Stack<Color> c, Stack<float> _, ref int _, float _) => { if (c.Count > 0) c.Pop(); }; return true;
            case "/size": apply = (Stack<Color> _, Stack<float> s, ref int _, float _) => { if (s.Count > 0) s.Pop(); }; return true;
        }
        var eq = t.IndexOf('=');
        if (eq < 0) return false;
        var name = t[..eq].Trim().ToLowerInvariant();
        var value = t[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color")
        {
            Color? c = value.StartsWith('#') ? Color.FromHex(value) : Names.TryGetValue(value, out var named) ? named : null;
            if (c is not { } col) return false;
            apply = (Stack<Color> colors, Stack<float> _, ref int _, float _) => colors.Push(col);
            return true;
        }
        if (name == "size")
        {
            var percent = value.EndsWith('%');
            var number = percent ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0 || float.IsInfinity(n)) return false;
            apply = (Stack<Color> _, Stack<float> sizes, ref int _, float baseSize) => sizes.Push(percent ? baseSize * n / 100f : n);
            return true;
        }
        return false;
    }
}
