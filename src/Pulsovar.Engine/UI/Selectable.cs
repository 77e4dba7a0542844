namespace Pulsovar.Engine.UI;

/// <summary>Tints for a widget's states, multiplied into its target graphic's colour.</summary>
public record struct ColorBlock(Color normalColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static ColorBlock Default => new(Color.White, new Color(0.78f, 0.78f, 0.78f), Color.White, new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A widget the pointer can use: it can be turned off (<see cref="interactable"/>), and it tints its target
/// graphic while pressed or turned off. Groups above it can turn it off too (<see cref="CanvasGroup"/>).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    protected Graphic? Target => targetGraphic ??= GetComponent<Graphic>();

    public bool IsInteractable() => interactable && Enabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Whether the widget is held down by a pointer now.</summary>
    public bool IsPressed() => isPointerDown && IsInteractable();

    protected override void Update() => ApplyTint();

    protected override void OnDisable()
    {
        isPointerDown = false;
        hasSelection = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        var g = Target;
        if (g == null) return;
        g.tint = !IsInteractable() ? colors.disabledColor
            : isPointerDown ? colors.pressedColor
            : hasSelection ? colors.selectedColor
            : colors.normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnSelect()
    {
        hasSelection = true;
        ApplyTint();
    }

    public virtual void OnDeselect()
    {
        hasSelection = false;
        ApplyTint();
    }
}

/// <summary>A push button: a click (press and release on it) calls <see cref="onClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        if (graphic != null) graphic.Enabled = value;
    }

    protected override void Start()
    {
        if (graphic != null) graphic.Enabled = on;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
