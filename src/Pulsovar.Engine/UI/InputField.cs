/*
 * Keeps the edited string in value with a caret index into it, and copies both to the label
 * through Refresh. Selection or a click starts an edit; from then on Update runs HandleKeys each
 * frame, which turns typed characters and editing keys into calls that insert, delete or move the
 * caret. Edits that alter the string end in Change, while text set from code goes through SetText;
 * both store the new string before raising onValueChanged. DeactivateInputField is the one way out
 * of an edit and raises onEndEdit.
 */
using System.Text;

namespace Pulsovar.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it focuses it; while focused it takes the typed characters (any script),
/// Backspace and Delete, Left, Right, Home and End, and shows a blinking caret. Enter, Escape or a press
/// elsewhere ends the edit and calls <see cref="onEndEdit"/>; every change of the text calls
/// <see cref="onValueChanged"/>. A password field shows one '*' per character and never writes its text anywhere.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, Password, IntegerNumber, Alphanumeric }

    private string value = "";
    /// <summary>
    /// Index into value in UTF-16 units, from 0 to its length; an emoji stored as a surrogate pair
    /// takes two.
    /// </summary>
    private int caret;
    private float blinkStart;

    /// <summary>The label that shows the text (its rich text is turned off so typed tags show as typed).</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public char asteriskChar = '*';
    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float caretBlinkRate = 0.85f;
    public Color caretColor = new(0.9f, 0.95f, 1f);
    /// <summary>
    /// Stops typing and deleting only: the field still takes focus, the caret still moves, and code
    /// can still set the text.
    /// </summary>
    public bool readOnly;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, notify: false);

    public int caretPosition
    {
        get => caret;
        // The bare value is the setter's argument; this.value is the stored text.
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>
    /// Filters before limiting, so rejected characters use up none of characterLimit. A result
    /// equal to the current text raises no event, even if the raw input differed.
    /// </summary>
    private void SetText(string? input, bool notify)
    {
        var s = Limit(Filter(input ?? ""));
        if (s == value) { Refresh(); return; }
        value = s;
        caret = Math.Clamp(caret, 0, value.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        caret = value.Length;
        blinkStart = Time.time;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the event, so a listener that disables or deselects the field cannot
        // raise onEndEdit a second time.
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(value);
    }

    /// <summary>
    /// Needed when Enter has ended an edit but the field is still selected: the event system sends
    /// no second OnSelect to the same object, so the click restarts the edit. If selection has
    /// already focused the field, this does nothing.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (isFocused) HandleKeys();
        // Runs on frames without input too, because the caret's blink advances with time alone.
        Refresh();
    }

    private void HandleKeys()
    {
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        var typedBackspace = false;
        foreach (var ch in typed)
        {
            if (ch == '\b') { Backspace(); typedBackspace = true; continue; }
            if (ch is '\n' or '\r') { DeactivateInputField(); return; }
        }
        var printable = new StringBuilder();
        foreach (var ch in typed)
            if (!char.IsControl(ch)) printable.Append(ch);
        if (printable.Length > 0) Insert(printable.ToString());
        // One press can arrive both as '\b' in the typed text and as a key; the flag keeps it from
        // deleting twice. Repeats is tested first so that it still records the press, which a
        // later hold relies on.
        if (Repeats(Key.Backspace) && !typedBackspace) Backspace();
        if (Repeats(Key.Delete)) Delete();
        if (Repeats(Key.Left)) MoveCaret(-1);
        if (Repeats(Key.Right)) MoveCaret(1);
        if (Input.GetKeyDown(Key.Home)) { caret = 0; blinkStart = Time.time; }
        if (Input.GetKeyDown(Key.End)) { caret = value.Length; blinkStart = Time.time; }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;
    /// <summary>
    /// A single key is tracked: pressing another editing key takes over, and the first stops
    /// repeating even if still held.
    /// </summary>
    private Key heldKey;
    private float heldSince;
    private int repeatsDone;

    /// <summary>True on the press of an editing key and, while it is held, again after a delay at a steady rate.</summary>
    private bool Repeats(Key key)
    {
        if (Input.GetKeyDown(key))
        {
            heldKey = key;
            heldSince = Time.time;
            repeatsDone = 0;
            return true;
        }
        if (heldKey != key || !Input.GetKey(key)) return false;
        // Counts the repeats owed so far: none before 0.45 s, and at 0.52 s floor(0.07 / 0.05) + 1
        // = 2. Each call pays out one, so repeats missed in a slow frame are made up on later
        // frames.
        var due = (int)MathF.Floor((Time.time - heldSince - RepeatDelay) / RepeatInterval) + 1;
        if (due <= repeatsDone) return false;
        repeatsDone++;
        return true;
    }

    private void Insert(string s)
    {
        if (readOnly) return;
        s = Filter(s, value[..caret]);
        if (characterLimit > 0)
        {
            var room = characterLimit - value.Length;
            if (room <= 0) return;
            if (s.Length > room) s = s[..room];
            // The cut may split a surrogate pair. With room for 1 unit, a two-unit emoji is
            // reduced to its first half, which is dropped here, so nothing is inserted.
            if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        }
        if (s.Length == 0) return;
        var next = value[..caret] + s + value[caret..];
        // Moved before Change, whose refresh and listeners already read the new caret.
        caret += s.Length;
        Change(next);
    }

    private void Backspace()
    {
        if (readOnly || caret == 0) return;
        var n = caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;
        // The caret steps back first, so it is also where the removal starts: "ab" with caret 2
        // becomes caret 1, then "a".
        caret -= n;
        Change(value.Remove(caret, n));
    }

    private void Delete()
    {
        if (readOnly || caret >= value.Length) return;
        var n = caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) && char.IsLowSurrogate(value[caret + 1]) ? 2 : 1;
        Change(value.Remove(caret, n));
    }

    private void MoveCaret(int step)
    {
        // Only the sign of step counts; the distance is one character, two units for a surrogate
        // pair.
        if (step < 0 && caret > 0) caret -= caret >= 2 && char.IsLowSurrogate(value[caret - 1]) ? 2 : 1;
        if (step > 0 && caret < value.Length) caret += caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) ? 2 : 1;
        blinkStart = Time.time;
    }

    private void Change(string next)
    {
        // Restarts the blink in its visible half, so the caret stays in sight while typing.
        blinkStart = Time.time;
        if (next == value) return;
        value = next;
        Refresh();
        onValueChanged.Invoke(value);
    }

    /// <summary>
    /// The before argument is the text ahead of the insertion point, which lets a minus in only at
    /// the start: '-' typed at caret 0 of "12" gives "-12", while "1-2" typed into an empty field
    /// gives "12". An integer field can still hold "" or "-", so parse it with care.
    /// </summary>
    private string Filter(string s, string before = "")
    {
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                var sb = new StringBuilder();
                foreach (var ch in s)
                {
                    if (char.IsAsciiDigit(ch)) sb.Append(ch);
                    else if (ch == '-' && before.Length + sb.Length == 0 && !value.StartsWith('-')) sb.Append(ch);
                }
                return sb.ToString();
            case ContentType.Alphanumeric:
                return string.Concat(s.Where(char.IsAsciiLetterOrDigit));
            default:
                return s;
        }
    }

    private string Limit(string s)
    {
        if (characterLimit <= 0 || s.Length <= characterLimit) return s;
        var cut = s[..characterLimit];
        return cut.Length > 0 && char.IsHighSurrogate(cut[^1]) ? cut[..^1] : cut;
    }

    /// <summary>What the label shows: the text, or one mask character per character of a password.</summary>
    public string displayText => contentType == ContentType.Password ? new string(asteriskChar, CountRunes(value, value.Length)) : value;

    /// <summary>
    /// Counts characters in the first end units, taking a surrogate pair as one. For a, an emoji
    /// and b (4 units) the whole gives 3, and a caret at unit 3 gives 2, its place among the mask
    /// characters.
    /// </summary>
    private static int CountRunes(string s, int end)
    {
        var n = 0;
        for (var i = 0; i < end; i++)
            if (!char.IsLowSurrogate(s[i]) || i == 0 || !char.IsHighSurrogate(s[i - 1])) n++;
        return n;
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.supportRichText = false;
            textComponent.text = displayText;
            // Visible for the first half of each cycle: at 0.85 blinks per second, about 0.59 s on
            // and 0.59 s off.
            var blinkOn = caretBlinkRate <= 0 || ((Time.time - blinkStart) * caretBlinkRate * 2) % 2 < 1;
            var shownCaret = contentType == ContentType.Password ? CountRunes(value, caret) : caret;
            textComponent.caretIndex = isFocused && blinkOn ? shownCaret : -1;
            // Set whatever the focus or blink, unlike caretIndex, which drops to -1 when the caret
            // is not to be shown.
            textComponent.fieldCaret = shownCaret;
            textComponent.caretColor = caretColor;
        }
        if (placeholder != null) placeholder.Enabled = value.Length == 0;
    }

    public override string ToString() => contentType == ContentType.Password ? $"InputField({Name}, password)" : $"InputField({Name})";
}
