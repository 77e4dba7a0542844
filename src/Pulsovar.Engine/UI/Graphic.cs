using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// A visible element of a canvas. Canvases draw their elements in hierarchy order (a parent before its children,
/// children in order), so what comes later lies on top, and the pointer hits the top-most raycast target.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Whether the pointer can hit this element (and so the handlers on it and its parents).</summary>
    public bool raycastTarget = true;
    /// <summary>A colour multiplied in by widgets (a button's pressed look) without touching <see cref="color"/>.</summary>
    public Color tint = Color.White;

    public RectTransform rectTransform => RectTransform.Of(GameObject);
    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="tint"/>.</summary>
    protected Color DrawColor => color * tint;

    /// <summary>Draws the element; called by its canvas.</summary>
    protected internal abstract void Draw(UiDraw draw);

    /// <summary>Whether a point of the element's own space hits it; the rectangle unless a widget knows better.</summary>
    protected internal virtual bool HitsLocalPoint(Vector2 local) => rectTransform.rect.Contains(local);
}

/// <summary>Clips the drawing of its children, and the pointer's hits on them, to its object's rectangle.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Fades a subtree and turns its pointer hits and widgets off without touching each element.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Whether every group above an object lets its widgets be used.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, interactable: false }) return false;
        return true;
    }
}
