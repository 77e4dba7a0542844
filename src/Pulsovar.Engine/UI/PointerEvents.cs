using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>One pointer (a finger, or the mouse as finger 0) as the event handlers see it. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The top-most raycast target under the pointer when it was last looked up.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (a down or click handler), until a drag by another object takes over.</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that takes drag events from this pointer.</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>A widget that follows the pointer from the first pixel (a slider) turns this off at the press.</summary>
    public bool useDragThreshold { get; set; } = true;
}

/// <summary>
/// Lets a component refuse a point inside its element's rectangle (a sprite outline, a round button).
/// The event system asks the filters on the hit element and on its parents.
/// </summary>
public interface IHitFilter
{
    bool IsRaycastLocationValid(Vector2 screenPointBottomLeft, Camera? cam);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Told at the press when this object would take a drag (a scroll view stops its inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Selection follows presses: the pressed selectable is selected, a press elsewhere deselects it.</summary>
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Conversions between screen pixels (origin bottom-left) and the spaces of user-interface elements.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in an element's own space (pivot at the origin, y up); false when the element is on no canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = rect.canvas;
        if (canvas == null) return false;
        return rect.CanvasToLocal(canvas.mapping.ScreenBottomLeftToCanvas(screenPoint), out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>A point of an element's own space on the screen, in pixels with the origin bottom-left.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var canvas = rect.canvas;
        var canvasPoint = RectTransform.Apply(rect.LocalToCanvasMatrix, localPoint);
        return canvas == null ? canvasPoint : canvas.mapping.CanvasToScreenBottomLeft(canvasPoint);
    }
}
