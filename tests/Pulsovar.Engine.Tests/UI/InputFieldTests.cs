/*
 * Checks text editing in InputField: focus, typing, deleting, the caret, filters, passwords and
 * how an edit ends. Make builds a field with its label and placeholder and returns it with
 * recorders on both events; the Field helpers then send text and keys through the host and run the
 * frames in which the field reads them. A field takes input only while focused, so tests tap it at
 * (0, 200) before they type. Several texts hold characters made of two UTF-16 units, where string
 * length and character count differ.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Bundles one field with its parts; Changes and Ends hold the text passed to each event, in
    /// call order.
    /// </summary>
    private sealed class Field
    {
        public required UiRig Rig;
        public required InputField Input;
        public required Text Label;
        public required Text Placeholder;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        public void Type(string s)
        {
            Rig.Host.Type(s);
            Rig.Host.RunFrame();
        }

        public void Press(Key key)
        {
            Rig.Host.PressKey(key);
            Rig.Host.RunFrame();
            // The key is released and another frame run, so that pressing the same key again
            // counts as a new press and not as one long hold.
            Rig.Host.ReleaseKey(key);
            Rig.Host.RunFrame();
        }
    }

    /// <summary>
    /// A limit of 0 means no limit: the tests type 40 and 80 characters with it.
    /// </summary>
    private static Field Make(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var rig = new UiRig();
        var frame = rig.Add<Image>("Field", new Vector2(0, 200), new Vector2(500, 80));
        var label = rig.Add<Text>("Text", Vector2.Zero, new Vector2(480, 70), frame.GameObject);
        var placeholder = rig.Add<Text>("Placeholder", Vector2.Zero, new Vector2(480, 70), frame.GameObject);
        placeholder.text = "name";
        var input = frame.GameObject.AddComponent<InputField>();
        input.textComponent = label;
        input.placeholder = placeholder;
        input.contentType = type;
        input.characterLimit = limit;
        // Gives the tests another element to press, well clear of the field.
        rig.Add<Image>("Elsewhere", new Vector2(0, -300), new Vector2(200, 200));
        var f = new Field { Rig = rig, Input = input, Label = label, Placeholder = placeholder };
        // The listeners are added last, so the lists hold only what happens after the setup.
        input.onValueChanged.AddListener(f.Changes.Add);
        input.onEndEdit.AddListener(f.Ends.Add);
        rig.Host.RunFrame();
        return f;
    }

    [Fact]
    public void TypingOnlyReachesTheFieldAfterItIsPressed()
    {
        var f = Make();
        // Text typed without focus must be dropped, not kept for later: after the tap the field
        // holds only "Rin".
        f.Type("ignored");
        Assert.Equal("", f.Input.text);
        Assert.True(f.Placeholder.Enabled);

        f.Rig.Tap(new Vector2(0, 200));
        Assert.True(f.Input.isFocused);
        f.Type("Rin");
        f.Type("日本語");
        Assert.Equal("Rin日本語", f.Input.text);
        Assert.Equal("Rin日本語", f.Label.text);
        Assert.False(f.Placeholder.Enabled);
        // One change is reported for each batch of typed text, not one per character.
        Assert.Equal(["Rin", "Rin日本語"], f.Changes);
    }

    [Fact]
    public void BackspaceRemovesWholeCharactersIncludingSurrogatePairs()
    {
        var f = Make();
        f.Rig.Tap(new Vector2(0, 200));
        // "a😀語" is four UTF-16 units but three characters; the second Backspace must take both
        // units of the emoji, or half a pair would remain.
        f.Type("a😀語");
        f.Press(Key.Backspace);
        Assert.Equal("a😀", f.Input.text);
        f.Press(Key.Backspace);
        Assert.Equal("a", f.Input.text);
        // If this control character were stored as text, the next Backspace would remove only it
        // and leave the "a".
        f.Type("\b");
        f.Press(Key.Backspace);
        Assert.Equal("", f.Input.text);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        var f = Make();
        f.Rig.Tap(new Vector2(0, 200));
        f.Type(new string('x', 40));
        f.Rig.Host.PressKey(Key.Backspace);
        f.Rig.Host.RunFrames(24);           // 0.4 s: only the press itself
        Assert.Equal(39, f.Input.text.Length);
        f.Rig.Host.RunFrames(36);           // to 1.0 s: then one every 0.05 s
        // From 39 characters, 26 to 29 left means 10 to 13 repeats; the range leaves room for how
        // the delay and interval fall on frames.
        Assert.InRange(f.Input.text.Length, 26, 29);
        f.Rig.Host.ReleaseKey(Key.Backspace);
        f.Rig.Host.RunFrames(30);
        // Half a second more would remove about ten further characters if the key still repeated
        // after its release.
        Assert.InRange(f.Input.text.Length, 26, 29);
    }

    [Fact]
    public void CaretMovesWithLeftAndRightAndTypingInsertsThere()
    {
        var f = Make();
        f.Rig.Tap(new Vector2(0, 200));
        f.Type("ace");
        // The caret goes from 3 to 1, so "b" lands after "a" and leaves the caret at 2. Right
        // moves it to 3, "d" goes in before "e", and the caret ends at 4.
        f.Press(Key.Left);
        f.Press(Key.Left);
        f.Type("b");
        Assert.Equal("abce", f.Input.text);
        f.Press(Key.Right);
        f.Type("d");
        Assert.Equal("abcde", f.Input.text);
        Assert.Equal(4, f.Input.caretPosition);
        f.Press(Key.Home);
        // Delete takes the character after the caret, so from the start of the text it removes
        // "a".
        f.Press(Key.Delete);
        Assert.Equal("bcde", f.Input.text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(InputField.ContentType.Standard, 2, "a😀", "a")]           // a pair is never split
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-1a2-3", "-123")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab c!1", "abc1")]
    public void LimitAndContentTypeFilterTypedText(InputField.ContentType type, int limit, string typed, string expected)
    {
        var f = Make(type, limit);
        f.Rig.Tap(new Vector2(0, 200));
        f.Type(typed);
        // The limit counts UTF-16 units: with a limit of 2, "a" leaves one unit and the emoji
        // needs two, so it is left out whole. For integers a minus is kept only at the start,
        // which turns "-1a2-3" into "-123".
        Assert.Equal(expected, f.Input.text);
    }

    [Fact]
    public void EnterEndsTheEditOnceAndFurtherTypingIsIgnored()
    {
        var f = Make();
        f.Rig.Tap(new Vector2(0, 200));
        f.Type("Kai");
        f.Press(Key.Enter);
        Assert.False(f.Input.isFocused);
        Assert.Equal(["Kai"], f.Ends);
        f.Type("zzz");
        Assert.Equal("Kai", f.Input.text);
        // Pressing elsewhere later does not end the edit a second time.
        f.Rig.Tap(new Vector2(0, -300));
        Assert.Equal(["Kai"], f.Ends);
    }

    [Fact]
    public void PressingOutsideEndsTheEdit()
    {
        var f = Make();
        f.Rig.Tap(new Vector2(0, 200));
        f.Type("Mio");
        // No element lies at this point: the field spans y 160..240 and Elsewhere y -400..-200. A
        // press on nothing must end the edit too.
        f.Rig.Tap(new Vector2(300, -600));
        Assert.False(f.Input.isFocused);
        Assert.Equal(["Mio"], f.Ends);
    }

    [Fact]
    public void PasswordShowsOneMaskPerCharacterAndNeverReachesTheLog()
    {
        var lines = new List<string>();
        // The sink is in place before the field exists, so it sees the log lines of the whole
        // edit.
        using var sink = Log.AddSink(lines.Add);
        var f = Make(InputField.ContentType.Password);
        // A blink rate of 0 keeps the caret shown, so its index does not depend on the frame in
        // which it is read.
        f.Input.caretBlinkRate = 0;
        f.Rig.Tap(new Vector2(0, 200));
        f.Type("s3cr😀t");
        Assert.Equal("s3cr😀t", f.Input.text);
        // The text has seven UTF-16 units but six characters, hence six masks.
        Assert.Equal("******", f.Label.text);
        f.Press(Key.Left);
        Assert.Equal(5, f.Label.caretIndex);   // the caret counts masks, one per character
        f.Press(Key.Enter);
        Assert.DoesNotContain("s3cr", f.Input.ToString());
        Assert.DoesNotContain(lines, l => l.Contains("s3cr"));
    }

    [Fact]
    public void EmptyFocusedFieldDrawsACaretOfTheFontsHeight()
    {
        var f = Make();
        f.Input.caretBlinkRate = 0;
        f.Rig.Tap(new Vector2(0, 200));
        var g = new RecordingGraphics(750, 1334);
        f.Rig.Canvas.DrawOverlay(g);
        // The caret is picked out by its width, as the only quad narrower than 5 px; Single fails
        // if there is none or more than one.
        var caret = g.Quads.Select(q => q.corners).Single(c => c.Max(p => p.X) - c.Min(p => p.X) < 5);
        var height = caret.Max(p => p.Y) - caret.Min(p => p.Y);
        Assert.InRange(height, 20f, 40f);   // a 28-unit font on a canvas at scale 1
    }

    [Fact]
    public void TextLongerThanTheFieldIsClippedAndSlidSoTheCaretStaysInside()
    {
        var f = Make();
        f.Input.caretBlinkRate = 0;
        f.Rig.Tap(new Vector2(0, 200));
        f.Type(new string('w', 80));          // 80 × 15.4 px, far wider than the 480-unit label
        var g = new RecordingGraphics(750, 1334);
        f.Rig.Canvas.DrawOverlay(g);
        // The label is centred at (0, 200) on the canvas, so its left edge is 375 - 240 = 135 and
        // its top 667 - 200 - 35 = 432.
        var box = new RectF(135, 432, 480, 70);   // the label's rectangle on screen
        Assert.Contains(box, g.Clips);
        var caret = g.Quads.Select(q => q.corners).Single(c => c.Max(p => p.X) - c.Min(p => p.X) < 5);
        Assert.InRange(caret[0].X, box.x, box.xMax);
        Assert.Single(g.Texts);
        // The text is about 1232 px wide in a 480 px box, so keeping the caret at its end in view
        // pushes the start some 750 px to the left.
        Assert.True(g.Texts[0].at.X < box.x, "the start of the text should have slid out to the left");

        f.Press(Key.Home);
        // Clears the first drawing, so that Texts[0] below comes from the one made after Home.
        g.Reset();
        f.Rig.Canvas.DrawOverlay(g);
        Assert.Equal(box.x, g.Texts[0].at.X, 1);
    }

    [Fact]
    public void CaretBlinksWhileFocusedAndHidesAfterwards()
    {
        var f = Make();
        f.Rig.Tap(new Vector2(0, 200));
        var seen = new HashSet<bool>();
        // 90 frames are 1.5 s, long enough to see the caret both shown and hidden; an index of -1
        // means hidden.
        for (var i = 0; i < 90; i++)
        {
            f.Rig.Host.RunFrame();
            seen.Add(f.Label.caretIndex >= 0);
        }
        // A set has no fixed order, so it is sorted to false, true and reversed before the
        // comparison.
        Assert.Equal([true, false], seen.Order().Reverse());
        f.Press(Key.Enter);
        Assert.Equal(-1, f.Label.caretIndex);
    }
}
