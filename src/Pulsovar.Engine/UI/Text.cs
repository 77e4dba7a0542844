using System.Numerics;

namespace Pulsovar.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label in the game's font: size in canvas units, colour, alignment in its rectangle and the rich-text
/// tags of <see cref="RichText"/>. Long lines wrap at the rectangle's width unless overflow is chosen. Bold is
/// drawn by drawing twice, one pixel apart.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";

    public float fontSize = 28f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public bool bold;
    public float lineSpacing = 1f;

    public Text() => raycastTarget = false;


    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Where an input field's caret is drawn (an index into the text without tags), or −1 for none.</summary>
    internal int caretIndex = -1;
    internal Color caretColor = Color.White;
    /// <summary>
    /// Set by an input field: one line that, when wider than the rectangle, is clipped to it and slid so that the
    /// character at this index stays in view; −1 for an ordinary label.
    /// </summary>
    internal int fieldCaret = -1;

    // The last layout and what it was made from: a label that has not changed is not laid out again each
    // frame, nor when its box's width changes by less than would move a break. Its lists are reused.
    private readonly List<TextLine> laidOut = new();
    private readonly List<TextLine> spareLines = new();
    private readonly List<TextRun> runs = new();
    private bool hasLayout;
    private LayoutInputs laidOutFrom;
    private WrapDecisions wrapDecisions;

    private readonly record struct LayoutInputs(string text, Color color, float size, bool bold, bool rich, float scale, float spacing, IGraphics? target, int measureVersion);

    /// <summary>The label's lines at a pixel scale and width; the same list again while nothing it depends on changed.</summary>
    public List<TextLine> Layout(IGraphics g, float pixelScale, float widthPixels)
    {
        var width = horizontalOverflow == HorizontalWrapMode.Wrap ? widthPixels : float.PositiveInfinity;
        var inputs = new LayoutInputs(value, DrawColor, fontSize, bold, supportRichText, pixelScale, lineSpacing, g, g.TextMeasureVersion);
        if (hasLayout && inputs == laidOutFrom && wrapDecisions.Hold(width)) return laidOut;
        RichText.Parse(value, DrawColor, fontSize, bold, supportRichText, runs);
        // An empty label still has one line of its size, so an empty field's caret has a height and a place.
        if (runs.Count == 0) runs.Add(new TextRun("", DrawColor, fontSize, bold));
        TextLayout.Layout(runs, g, pixelScale, width, lineSpacing, laidOut, spareLines, out wrapDecisions);
        laidOutFrom = inputs;
        hasLayout = true;
        return laidOut;
    }

    protected internal override void Draw(UiDraw draw)
    {
        var scale = draw.PixelScale;
        if (scale <= 0) return;
        var box = draw.ScreenBounds(rectTransform.rect);
        var field = fieldCaret >= 0;
        var lines = Layout(draw.Graphics, scale, field ? float.PositiveInfinity : box.width);
        var total = 0f;
        foreach (var l in lines) total += l.height;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var shift = 0f;
        var clipped = false;
        if (field && lines.Count == 1 && lines[0].width > box.width)
        {
            // Too long for the field: left-aligned, clipped, slid so the caret stays in view.
            column = 0;
            shift = Math.Clamp(CaretOffset(draw.Graphics, lines[0], fieldCaret) - box.width + 2 * scale, 0, lines[0].width - box.width);
            draw.Graphics.PushClip(box);
            clipped = true;
        }
        var y = row switch { 0 => box.y, 1 => box.y + (box.height - total) / 2, _ => box.yMax - total };
        var boldOffset = MathF.Max(1f, fontSize * scale / 28f);
        foreach (var line in lines)
        {
            var x = column switch { 0 => box.x, 1 => box.x + (box.width - line.width) / 2, _ => box.xMax - line.width } - shift;
            var lineTop = y;
            foreach (var p in line.pieces)
            {
                var top = lineTop + (line.height - p.height * 1.2f) + p.height * 0.1f;
                var c = draw.Fade(p.style.color);
                if (c.a <= 0) continue;
                draw.Graphics.DrawText(p.text, new Vector2(x + p.x, top), p.height, c);
                if (p.style.bold) draw.Graphics.DrawText(p.text, new Vector2(x + p.x + boldOffset, top), p.height, c);
            }
            y += line.height;
        }
        if (caretIndex >= 0) DrawCaret(draw, lines, box, column, row, total, scale, shift);
        if (clipped) draw.Graphics.PopClip();
    }

    /// <summary>Pixels from the start of a line to the place before the character at an index.</summary>
    private static float CaretOffset(IGraphics g, TextLine line, int index)
    {
        var x = 0f;
        foreach (var p in line.pieces)
        {
            if (index < p.start) break;
            var n = Math.Min(index - p.start, p.text.Length);
            x = p.x + (n == p.text.Length ? p.width : g.MeasureText(p.text[..n], p.height).X);
        }
        return x;
    }

    private void DrawCaret(UiDraw draw, List<TextLine> lines, RectF box, int column, int row, float total, float scale, float shift)
    {
        var y = row switch { 0 => box.y, 1 => box.y + (box.height - total) / 2, _ => box.yMax - total };
        var height = fontSize * scale;
        var cx = column switch { 0 => box.x, 1 => box.x + box.width / 2, _ => box.xMax };
        var cy = y;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var lx = column switch { 0 => box.x, 1 => box.x + (box.width - line.width) / 2, _ => box.xMax - line.width } - shift;
            var last = li == lines.Count - 1 || lines[li + 1].start > caretIndex;
            if (line.start <= caretIndex && last)
            {
                cx = lx + CaretOffset(draw.Graphics, line, caretIndex);
                cy = y;
                height = line.height / 1.2f;
                break;
            }
            y += line.height;
        }
        var w = MathF.Max(1.5f, scale * 2f);
        draw.Graphics.FillQuad(new(cx, cy), new(cx + w, cy), new(cx + w, cy + height * 1.1f), new(cx, cy + height * 1.1f), draw.Fade(caretColor));
    }
}
