using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>
/// Desktop keys for a screen's buttons: the arrows (and Tab, Shift+Tab back) move a focus ring between them, Enter presses
/// the focused one, Escape presses the way back. Enter or Escape held down when the screen part became
/// active counts only after it is let go (the key that opened it is not taken twice); nothing happens while
/// one of <see cref="blockers"/> is shown or in the frame after it was (nor is the key that closed it).
/// </summary>
public sealed class KeyboardNavigation : Component
{
    public Button?[] buttons = [];
    public int selected;
    public Button? escape;
    public GameObject? focusRing;
    public GameObject?[] blockers = [];

    /// <summary>Arrow, Enter and Escape keys over the buttons, with a focus ring; the first button has the focus.</summary>
    public static KeyboardNavigation Attach(GameObject holder, Button?[] buttons, Button? escape, params GameObject?[] blockers)
    {
        var ring = NeonUi.Panel(holder, "FocusRing", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100), NeonUi.Cyan, NeonUi.Ring);
        ring.raycastTarget = false;
        ring.GameObject.SetActive(false);
        var keys = holder.AddComponent<KeyboardNavigation>();
        keys.buttons = buttons;
        keys.escape = escape;
        keys.focusRing = ring.GameObject;
        keys.blockers = blockers;
        return keys;
    }

    private long blockedFrame = -2;
    private bool enterHeld;
    private bool escapeHeld;

    protected override void OnEnable()
    {
        enterHeld = Input.GetKey(Key.Enter);
        escapeHeld = Input.GetKey(Key.Escape);
    }

    protected override void Start() => Select(selected);

    protected override void Update()
    {
        enterHeld &= Input.GetKey(Key.Enter);
        escapeHeld &= Input.GetKey(Key.Escape);
        foreach (var b in blockers)
        {
            if (b == null || !b.ActiveInHierarchy) continue;
            blockedFrame = Time.frameCount;
            return;
        }
        if (blockedFrame >= Time.frameCount - 1) return;
        var typing = EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
        if (!typing)
        {
            var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            var step = Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down) || (Input.GetKeyDown(Key.Tab) && !shift) ? 1
                : Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up) || (Input.GetKeyDown(Key.Tab) && shift) ? -1 : 0;
            if (step != 0) Select(Next(selected, step));
        }
        if (Input.GetKeyDown(Key.Escape) && !escapeHeld && escape != null)
        {
            Press(escape);
            return;
        }
        if (Input.GetKeyDown(Key.Enter) && !enterHeld && selected >= 0 && selected < buttons.Length && buttons[selected] is { } main) Press(main);
    }

    /// <summary>Moves the focus ring onto a button.</summary>
    public void Select(int index)
    {
        if (buttons.Length == 0) return;
        selected = Math.Clamp(index, 0, buttons.Length - 1);
        if (focusRing == null || buttons[selected] is not { } button) return;
        focusRing.SetParent(button.GameObject, worldPositionStays: false);
        focusRing.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        RectTransform.Of(focusRing).sizeDelta = RectTransform.Of(button.GameObject).sizeDelta + new System.Numerics.Vector2(18, 18);
        focusRing.SetActive(true);
    }

    // The next shown, usable button in that direction, wrapping round; the same one when there is none.
    private int Next(int from, int step)
    {
        for (var k = 1; k <= buttons.Length; k++)
        {
            var i = ((from + step * k) % buttons.Length + buttons.Length) % buttons.Length;
            if (buttons[i] is { } b && b.GameObject.ActiveInHierarchy && b.IsInteractable()) return i;
        }
        return from;
    }

    private static void Press(Button button)
    {
        if (button.GameObject.ActiveInHierarchy && button.IsInteractable()) button.onClick.Invoke();
    }
}
