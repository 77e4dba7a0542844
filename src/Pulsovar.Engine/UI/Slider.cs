/*
 * Keeps one number within a range and shows it by moving the anchors of the fill and handle.
 * Presses and drags become a fraction of the clickable area, which passes through normalizedValue
 * and value into Set. Set is the one place that stores the number, and it also redraws and
 * notifies. The range, direction and rectangles are plain fields, so a change to them shows only
 * at the next Set.
 */
using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the
/// slider. The fill rectangle is stretched from the start to the value and the handle is anchored at the value;
/// the pointer is measured along the handle's parent (or the fill's parent, or the slider itself).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float current;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        // Rounds on reading too, since wholeNumbers may be turned on after a fraction was stored.
        get => wholeNumbers ? MathF.Round(current) : current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        // Also works for a backwards range: from 10 to 0, a value of 4 gives -6 / -10 = 0.6.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private void Set(float input, bool notify)
    {
        // NaN would pass through the clamp and, never equal to itself, be stored and announced.
        if (float.IsNaN(input)) return;
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are ordered first.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value still redraws, as the range or direction may have changed, but
        // listeners are not called.
        if (v == current) { UpdateVisuals(); return; }
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void Start()
    {
        // Brings the initial 0 into range silently: with a range of 5 to 10 it becomes 5.
        Set(current, notify: false);
        UpdateVisuals();
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            fillRect.SetAnchors(min, max);
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private RectTransform ClickRect => handleRect?.parentRect ?? fillRect?.parentRect ?? RectTransform.Of(GameObject);

    private void UpdateFromPointer(PointerEventData e)
    {
        var area = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var local)) return;
        var r = area.rect;
        // With r.x = -100 and width 200, local.X = 50 gives 0.75, or 0.25 once reversed.
        var t = Vertical
            ? (r.height <= 0 ? 0 : (local.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (local.X - r.x) / r.width);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method's early return does not stop this override, so the check is repeated.
        if (IsInteractable()) UpdateFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateFromPointer(eventData);
    }
}
