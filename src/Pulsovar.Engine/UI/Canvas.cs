using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// The root of a user interface: draws the elements under its object, in hierarchy order, over the world.
/// Layout is in canvas units: the canvas is <see cref="referenceResolution"/> units (750 × 1334) and is scaled to
/// fit the window whole and centred (<see cref="CanvasMapping"/>); canvas space has its origin at the centre, y up.
/// Canvases draw by ascending <see cref="sortingOrder"/>; a canvas placed under another draws on its own and is
/// skipped by the outer one. The canvas's own transform is not applied: keep its object at the origin.
/// The first canvas that becomes active makes sure an <see cref="EventSystem"/> exists.
/// </summary>
public sealed class Canvas : Component, IOverlayDrawer
{
    public static readonly Vector2 DefaultReferenceResolution = new(750f, 1334f);

    public int sortingOrder;
    public Vector2 referenceResolution = DefaultReferenceResolution;
    /// <summary>When set, the bars outside the canvas's area are filled with this colour after the canvas has drawn.</summary>
    public Color? letterboxColor;

    public int OverlayOrder => sortingOrder;

    private UiDraw? frameDraw;

    /// <summary>The canvas's place on the current screen.</summary>
    public CanvasMapping mapping => new(Screen.width, Screen.height, referenceResolution);

    public float scaleFactor => mapping.scale;

    protected override void OnEnable() => EventSystem.EnsureExists();

    public void DrawOverlay(IGraphics graphics)
    {
        var map = new CanvasMapping(graphics.Width, graphics.Height, referenceResolution);
        var draw = frameDraw ??= new UiDraw(graphics, map);
        draw.Retarget(graphics, map);
        DrawTree(GameObject, Matrix4x4.Identity, 1f, draw, root: true);
        if (letterboxColor is { } bar)
        {
            Span<RectF> bars = stackalloc RectF[2];
            foreach (var r in bars[..map.Letterbox(bars)])
                graphics.FillQuad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), bar);
        }
    }

    private static void DrawTree(GameObject obj, Matrix4x4 parentToCanvas, float alpha, UiDraw draw, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!root && obj.GetComponent<Canvas>() != null) return;
        var m = root ? Matrix4x4.Identity : obj.Transform.LocalMatrix * parentToCanvas;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        draw.LocalToCanvas = m;
        draw.Alpha = alpha;
        // By index: an element's rectangle is added on first use, which may happen while drawing it.
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] is not Graphic g || !g.Enabled || g.destroyed) continue;
            try { g.Draw(draw); }
            catch (Exception e) { Log.Write($"ui draw failed: {g.GetType().Name} on {obj.Name}: {e.Message}"); }
            draw.LocalToCanvas = m;
            draw.Alpha = alpha;
        }
        var clipped = false;
        if (obj.GetComponent<RectMask2D>() is { Enabled: true })
        {
            draw.Graphics.PushClip(draw.ScreenBounds(RectTransform.RectOf(obj)));
            clipped = true;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], m, alpha, draw, root: false);
        if (clipped) draw.Graphics.PopClip();
    }

    /// <summary>
    /// Every raycast target under a point, in drawing order (the last one is on top). A target counts when the
    /// point lies in its shape, inside every mask above it, and every hit filter on it and its parents accepts it.
    /// </summary>
    public void Raycast(Vector2 screenPointBottomLeft, List<Graphic> hits)
    {
        var map = mapping;
        var canvasPoint = map.ScreenBottomLeftToCanvas(screenPointBottomLeft);
        RaycastTree(GameObject, Matrix4x4.Identity, canvasPoint, screenPointBottomLeft, hits, root: true);
    }

    private void RaycastTree(GameObject obj, Matrix4x4 parentToCanvas, Vector2 canvasPoint, Vector2 screenPoint, List<Graphic> hits, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!root && obj.GetComponent<Canvas>() != null) return;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true, blocksRaycasts: false }) return;
        var m = root ? Matrix4x4.Identity : obj.Transform.LocalMatrix * parentToCanvas;
        if (!Matrix4x4.Invert(m, out var inverse)) return;
        var local = RectTransform.Apply(inverse, canvasPoint);
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] is Graphic { raycastTarget: true, Enabled: true } g && !g.destroyed && g.HitsLocalPoint(local) && FiltersAccept(obj, screenPoint))
                hits.Add(g);
        }
        if (obj.GetComponent<RectMask2D>() is { Enabled: true } && !RectTransform.RectOf(obj).Contains(local))
            return;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) RaycastTree(children[i], m, canvasPoint, screenPoint, hits, root: false);
    }

    private bool FiltersAccept(GameObject obj, Vector2 screenPoint)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            for (var i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c is not IHitFilter filter || !c.Enabled || c.destroyed) continue;
                bool ok;
                try { ok = filter.IsRaycastLocationValid(screenPoint, null); }
                catch (Exception e)
                {
                    Log.Write($"hit filter failed: {c.GetType().Name} on {o.Name}: {e.Message}");
                    ok = false;
                }
                if (!ok) return false;
            }
            if (o == GameObject) break;
        }
        return true;
    }
}
