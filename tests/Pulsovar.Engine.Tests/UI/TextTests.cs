/*
 * Checks text from markup to drawn output: tags are parsed into runs, runs are broken into lines,
 * and labels place and draw those lines through a canvas. RecordingGraphics supplies the measure,
 * so widths follow from the character count. The later tests cover reuse: a label may keep its
 * layout while the measure version is the same and the new width would break the lines at the same
 * places. They compare line content, object identity and drawn positions to tell a kept layout
 * from a new one.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// A grey that ToBytes turns into 808080, so text left in the base colour is easy to tell from
    /// text coloured by a tag.
    /// </summary>
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Besides plain styling, the cases fix the edge rules. A percentage is taken of the base size,
    /// so 50% of 20 is 10. An opening tag with a bad value stays as text while its closing tag
    /// still vanishes, and closers with nothing open are dropped. The i tag is removed and starts a
    /// new run, though the written form shows no style for it.
    /// </summary>
    public static TheoryData<string, string> RichCases => new()
    {
        // text, runs written as text|#RRGGBB|size|b, separated by " / "
        { "plain", "plain|#808080|20|" },
        { "a<color=#FF0000>red</color>b", "a|#808080|20| / red|#FF0000|20| / b|#808080|20|" },
        { "<color=yellow>y</color>", "y|#FFFF00|20|" },
        { "<b>bold</b> not", "bold|#808080|20|b /  not|#808080|20|" },
        { "<size=40>big</size><size=50%>half</size>", "big|#808080|40| / half|#808080|10|" },
        { "<color=#00FF00><b>gb</b></color>", "gb|#00FF00|20|b" },
        { "x<i>it</i>", "x|#808080|20| / it|#808080|20|" },
        { "<color=nonsense>kept</color>", "<color=nonsense>kept|#808080|20|" },
        { "1 < 2 > 0 <bogus>", "1 < 2 > 0 <bogus>|#808080|20|" },
        { "<size=-3>s</size>", "<size=-3>s|#808080|20|" },
        { "</color></b>stray closers", "stray closers|#808080|20|" },
        { "日本語<color=#FF59D9>のテキスト</color>", "日本語|#808080|20| / のテキスト|#FF59D9|20|" },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void RichTextTagsSetColourBoldAndSizeAndUnknownTagsStayAsText(string text, string expected)
    {
        var runs = RichText.Parse(text, Base, 20, bold: false);
        // Writes each run in the compact form of the cases, so one string comparison covers text,
        // colour, size, weight and the places where runs split.
        var written = string.Join(" / ", runs.Select(r =>
        {
            var (cr, cg, cb, _) = r.color.ToBytes();
            return $"{r.text}|#{cr:X2}{cg:X2}{cb:X2}|{r.size:0.##}|{(r.bold ? "b" : "")}";
        }));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void RichTextOffShowsTagsAsTyped()
    {
        var runs = RichText.Parse("<b>x</b>", Base, 20, false, rich: false);
        Assert.Equal("<b>x</b>", Assert.Single(runs).text);
    }

    [Theory]
    // Each character is 0.55 × 20 = 11 pixels wide with the recording target.
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefghijkl", 55f, new[] { "abcde", "fghij", "kl" })]       // a word wider than the line
    [InlineData("日本語のテキスト", 45f, new[] { "日本語の", "テキスト" })]        // CJK breaks between characters
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    public void LongLinesWrapBetweenWordsOrCharacters(string text, float width, string[] lines)
    {
        var g = new RecordingGraphics(100, 100);
        // At width 100, "one two" takes 7 × 11 = 77 while the full text needs 143, so it breaks
        // before "three". The space at the break belongs to neither line.
        var laid = TextLayout.Layout(RichText.Parse(text, Base, 20, false), g, 1f, width);
        Assert.Equal(lines, laid.Select(l => string.Concat(l.pieces.Select(p => p.text))).ToArray());
        Assert.All(laid, l => Assert.True(l.width <= width + 0.01f || l.pieces.Count == 1));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheTextInItsRectangle(TextAnchor alignment, float fx, float fy)
    {
        var rig = new UiRig();
        var label = rig.Add<Text>("L", Vector2.Zero, new Vector2(400, 200));
        label.text = "abcd";
        label.fontSize = 20;
        label.alignment = alignment;
        var g = new RecordingGraphics(750, 1334);
        rig.Canvas.DrawOverlay(g);
        var (_, at, size, _) = Assert.Single(g.Texts);
        Assert.Equal(20f, size);
        // The rectangle spans x 175..575 and y 567..767 on this screen; the text is 44 × 24 pixels.
        Assert.Equal(175 + (400 - 44) * fx, at.X, 1);
        Assert.InRange(at.Y, 567 + (200 - 24) * fy - 3, 567 + (200 - 24) * fy + 3);
    }

    [Fact]
    public void BoldIsDrawnTwiceOnePixelApartAndSizesFollowTheCanvasScale()
    {
        var rig = new UiRig(1500, 2668);   // twice the reference size
        var label = rig.Add<Text>("L", Vector2.Zero, new Vector2(600, 100));
        label.text = "<b>B</b><size=10>s</size>";
        label.fontSize = 20;
        var g = new RecordingGraphics(1500, 2668);
        rig.Canvas.DrawOverlay(g);
        // Two draws for the bold B and one for the plain s. Font sizes double with the canvas
        // scale, 20 to 40 and 10 to 20.
        Assert.Equal(3, g.Texts.Count);
        Assert.Equal(("B", 40f), (g.Texts[0].text, g.Texts[0].size));
        Assert.Equal(("B", 40f), (g.Texts[1].text, g.Texts[1].size));
        Assert.InRange(g.Texts[1].at.X - g.Texts[0].at.X, 1f, 3f);
        Assert.Equal(("s", 20f), (g.Texts[2].text, g.Texts[2].size));
    }

    [Fact]
    public void AKeptLayoutIsMadeAgainOnceTheFontMeasuresOtherwise()
    {
        var rig = new UiRig();
        var label = rig.Add<Text>("L", Vector2.Zero, new Vector2(400, 200));
        label.text = "abcd";
        label.fontSize = 20;
        label.alignment = TextAnchor.MiddleCenter;
        var g = new RecordingGraphics(750, 1334);
        rig.Canvas.DrawOverlay(g);
        // Four characters of 11 pixels leave 356 free, so the text starts at 353.
        Assert.Equal(175 + (400 - 44) / 2f, Assert.Single(g.Texts).at.X, 1);

        // The same measure version keeps the layout, even though the measure changed.
        g.CharWidth = 1f;
        // Reset clears the earlier draw, so that Single sees this one alone; the changed CharWidth
        // survives it.
        g.Reset();
        rig.Canvas.DrawOverlay(g);
        Assert.Equal(175 + (400 - 44) / 2f, Assert.Single(g.Texts).at.X, 1);

        // With the version raised, the text must be measured anew: 4 × 20 = 80 pixels wide,
        // starting at 335.
        g.TextMeasureVersion++;
        g.Reset();
        rig.Canvas.DrawOverlay(g);
        Assert.Equal(175 + (400 - 80) / 2f, Assert.Single(g.Texts).at.X, 1);
    }

    /// <summary>
    /// Writes the pieces with their x in round-trip format, so two layouts compare equal only if
    /// text, breaks and exact positions agree.
    /// </summary>
    private static string Written(List<TextLine> lines) =>
        string.Join("|", lines.Select(l => string.Join("+", l.pieces.Select(p => $"{p.text}@{p.x:R}"))));

    [Theory]
    [InlineData("one two three four")]
    [InlineData("abcdefghijkl mn")]
    [InlineData("日本語のテキスト、です。")]
    [InlineData("a <color=red>bb</color> ccc\ndd eee")]
    public void AKeptLayoutHoldsAtAnotherWidthOnlyWhereTheBreaksWouldNotMove(string text)
    {
        // Widths in steps finer than a character (11 pixels), crossing every break of the text.
        var g = new RecordingGraphics(100, 100);
        var runs = RichText.Parse(text, Base, 20, false);
        // Runs from 10, less than one character, to 184.75, and adds infinity for the layout that
        // never wraps.
        var widths = Enumerable.Range(0, 700).Select(i => 10f + i * 0.25f).Concat([float.PositiveInfinity]).ToArray();
        var laid = widths.Select(w =>
        {
            var lines = new List<TextLine>();
            TextLayout.Layout(runs, g, 1f, w, 1f, lines, new List<TextLine>(), out var decisions);
            return (written: Written(lines), decisions);
        }).ToArray();
        var held = 0;
        for (var a = 0; a < widths.Length; a++)
        {
            // A layout must at least hold at the width it was made for.
            Assert.True(laid[a].decisions.Hold(widths[a]));
            for (var b = 0; b < widths.Length; b++)
            {
                // Only a yes is checked against the real layout at the other width. A needless no
                // merely costs a new layout, and the count at the end keeps Hold from passing by
                // refusing nearly everything.
                if (!laid[a].decisions.Hold(widths[b])) continue;
                held++;
                Assert.Equal(laid[a].written, laid[b].written);
            }
        }
        // Most nearby widths do keep the layout.
        Assert.True(held > widths.Length * 10);
    }

    [Fact]
    public void ALabelKeepsItsLinesWhileItsBoxWobblesAndBreaksAgainWhenItNarrows()
    {
        var rig = new UiRig();
        var label = rig.Add<Text>("L", Vector2.Zero, new Vector2(100, 100));
        label.text = "one two three";
        label.fontSize = 20;
        var g = new RecordingGraphics(750, 1334);
        var first = label.Layout(g, 1f, 100.00003f);
        var firstLine = first[0];
        Assert.Equal(["one two", "three"], first.Select(l => string.Concat(l.pieces.Select(p => p.text))));
        // The widths differ by less than 0.0001, as rounding can make them. Getting the same line
        // object back shows that the lines were kept, which equal text alone would not.
        Assert.Same(firstLine, label.Layout(g, 1f, 99.99998f)[0]);
        Assert.Equal("one two", firstLine.pieces[0].text);

        // Now "one two" at 77 pixels no longer fits in 60, while "three" at 55 still does, so the
        // kept lines have to be given up.
        var narrow = label.Layout(g, 1f, 60f);
        Assert.Equal(["one", "two", "three"], narrow.Select(l => string.Concat(l.pieces.Select(p => p.text))));
        var wide = label.Layout(g, 1f, float.PositiveInfinity);
        Assert.Equal(["one two three"], wide.Select(l => string.Concat(l.pieces.Select(p => p.text))));
        // A label without tags draws its own text, not a copy.
        Assert.Same(label.text, wide[0].pieces[0].text);
    }
}
