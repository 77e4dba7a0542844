using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.TestTools;

/// <summary>Limits an image's touch area to the outlines of its sprite: a touch outside every outline goes past the image.</summary>
public sealed class PhysicsShapeRaycastFilter : Component, IHitFilter
{
    public List<Vector2> _verts = new();
    public Image? _image;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        _image ??= GetComponent<Image>();
        var rectTransform = RectTransform.Of(GameObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var sprite = _image?.sprite;
        if (sprite == null || sprite.outline.Count == 0) return false;
        var rect = rectTransform.rect;
        var pivot = rectTransform.pivot;
        var p = new Vector2(
            (pivot.X + local.X / rect.width - 0.5f) * sprite.rect.width / sprite.pixelsPerUnit,
            (pivot.Y + local.Y / rect.height - 0.5f) * sprite.rect.height / sprite.pixelsPerUnit);
        foreach (var shape in sprite.outline)
        {
            // Outlines are kept in pixels of the sprite's rectangle; the test works in units about its centre.
            _verts.Clear();
            foreach (var v in shape)
                _verts.Add(new Vector2((v.X - sprite.rect.width / 2f) / sprite.pixelsPerUnit, (v.Y - sprite.rect.height / 2f) / sprite.pixelsPerUnit));
            if (IsInPolygon(_verts, p)) return true;
        }
        return false;
    }

    /// <summary>Crossing test: an edge counts when it spans the point's height half-open (lo.y ≤ 0 &lt; hi.y) and passes right of the point.</summary>
    public static bool IsInPolygon(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var n = polygon.Count;
        if (n < 1) return false;
        var inside = false;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            var a = polygon[i] - p;
            var b = polygon[j] - p;
            var (lo, hi) = b.Y < a.Y ? (b, a) : (a, b);
            if (hi.Y > 0 && lo.Y <= 0 && CrossProduct(lo, hi) > 0) inside = !inside;
        }
        return inside;
    }

    public static float CrossProduct(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
