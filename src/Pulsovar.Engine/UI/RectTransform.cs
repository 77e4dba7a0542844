using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, in canvas units (y up), laid out against its parent's rectangle.
/// Size: the parent's size times (<see cref="anchorMax"/> − <see cref="anchorMin"/>) plus <see cref="sizeDelta"/>.
/// Placement lives in the object's <see cref="Transform"/>: the local position is the element's pivot point
/// relative to the parent's pivot point, so code may set either <see cref="localPosition"/> or
/// <see cref="anchoredPosition"/> (the pivot relative to the anchor reference point). Resizing a parent keeps
/// its children's local positions.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (0 to 1 across it) that sits at the local position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    public RectTransform? parentRect => GameObject.Parent?.GetComponent<RectTransform>();

    /// <summary>
    /// The rectangle an object lays its children out in, in its own space: a canvas's reference area centred on
    /// its origin, an element's rectangle, or an empty one at the origin for an object that is neither.
    /// </summary>
    public static RectF RectOf(GameObject? obj)
    {
        if (obj == null) return default;
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            var r = canvas.referenceResolution;
            return new RectF(-r.X / 2, -r.Y / 2, r.X, r.Y);
        }
        return obj.GetComponent<RectTransform>()?.rect ?? default;
    }

    private RectF ParentRect => RectOf(GameObject.Parent);

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas != null) return canvas.referenceResolution;
            var parent = ParentRect;
            return new Vector2(parent.width, parent.height) * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own space: its pivot at the origin, y up.</summary>
    public RectF rect
    {
        get
        {
            if (GetComponent<Canvas>() != null) return RectOf(GameObject);
            var s = size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public Vector3 localPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>The pivot relative to the anchor reference point (the anchors' point at the pivot's fraction).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            Transform.LocalPosition = new Vector3(r.X, r.Y, Transform.LocalPosition.Z);
        }
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var anchor = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return new Vector2(pr.x + pr.width * anchor.X, pr.y + pr.height * anchor.Y);
    }

    /// <summary>Moves the anchors and keeps the element where it is relative to them (its anchored position).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var kept = anchoredPosition;
        anchorMin = min;
        anchorMax = max;
        anchoredPosition = kept;
    }

    /// <summary>Fills the parent's rectangle, less an inset on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent (0 to 1 across it), with a size and an offset from that point.</summary>
    public void Place(Vector2 anchor, Vector2 sizeInUnits, Vector2 offset, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = sizeInUnits;
        anchoredPosition = offset;
    }

    public enum Axis { Horizontal, Vertical }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var parent = ParentRect;
        var parentSize = new Vector2(parent.width, parent.height);
        if (axis == Axis.Horizontal) sizeDelta.X = value - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = value - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>The canvas this element is drawn on: the nearest one up the hierarchy.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var o = GameObject; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>From the element's own space to its canvas's space (canvas units, origin at the canvas centre).</summary>
    public Matrix4x4 LocalToCanvasMatrix
    {
        get
        {
            var m = Matrix4x4.Identity;
            for (var o = GameObject; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() != null) return m;
                m *= o.Transform.LocalMatrix;
            }
            return m;
        }
    }

    /// <summary>The corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetCanvasCorners()
    {
        var r = rect;
        var m = LocalToCanvasMatrix;
        return
        [
            Apply(m, new Vector2(r.x, r.y)), Apply(m, new Vector2(r.x, r.yMax)),
            Apply(m, new Vector2(r.xMax, r.yMax)), Apply(m, new Vector2(r.xMax, r.y)),
        ];
    }

    /// <summary>A point of canvas space in this element's own space; false when the element's placement cannot be inverted.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix4x4.Invert(LocalToCanvasMatrix, out var inv))
        {
            local = default;
            return false;
        }
        local = Apply(inv, canvasPoint);
        return true;
    }

    internal static Vector2 Apply(Matrix4x4 m, Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
