using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    // width, height, expected scale, expected bar width (left/right) and bar height (top/bottom), in pixels
    [InlineData(750, 1334, 1.0, 0.0, 0.0)]
    [InlineData(375, 667, 0.5, 0.0, 0.0)]
    [InlineData(1080, 1920, 1.43928, 0.27, 0.0)]     // nearly the same shape: bars of a fraction of a pixel
    [InlineData(1920, 1080, 0.80960, 656.4, 0.0)]    // landscape: wide bars beside the canvas
    [InlineData(750, 2000, 1.0, 0.0, 333.0)]         // tall phone: bars above and below
    [InlineData(540, 960, 0.71964, 0.135, 0.0)]
    public void CanvasFitsWholeAndCentredWithBarsWhereTheShapesDiffer(int w, int h, double scale, double barX, double barY)
    {
        var map = new CanvasMapping(w, h, Canvas.DefaultReferenceResolution);
        Assert.Equal(scale, map.scale, 4);
        var area = map.screenArea;
        Assert.Equal(barX, area.x, 1);
        Assert.Equal(barY, area.y, 1);
        Assert.Equal(w - 2 * barX, area.width, 1);
        Assert.Equal(h - 2 * barY, area.height, 1);

        // Canvas corners land on the corners of its area, the centre on the screen's centre.
        Assert.Equal(new Vector2(area.x, area.y), map.CanvasToScreenTopLeft(new Vector2(-375, 667)));
        AssertNear(new Vector2(area.xMax, area.yMax), map.CanvasToScreenTopLeft(new Vector2(375, -667)));
        AssertNear(new Vector2(w / 2f, h / 2f), map.CanvasToScreenTopLeft(Vector2.Zero));
        // A touch at the bottom-left pixel of the canvas's area is its bottom-left corner.
        AssertNear(new Vector2(-375, -667), map.ScreenBottomLeftToCanvas(new Vector2(area.x, barY == 0 ? 0 : (float)barY)));

        // Both ways round trip, in both pixel conventions.
        var p = new Vector2(123.5f, -456.25f);
        AssertNear(p, map.ScreenTopLeftToCanvas(map.CanvasToScreenTopLeft(p)));
        AssertNear(p, map.ScreenBottomLeftToCanvas(map.CanvasToScreenBottomLeft(p)));
        Assert.Equal(barX > 0.5 || barY > 0.5 ? 2 : 0, map.Letterbox(stackalloc RectF[2]));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ButtonIsHitAtTheSameCanvasPointWhateverTheWindowShape()
    {
        foreach (var (w, h) in new[] { (750, 1334), (1920, 1080), (750, 2000), (540, 960) })
        {
            var rig = new UiRig(w, h);
            var button = rig.Add<Image>("B", new Vector2(300, -600), new Vector2(60, 60)).GameObject.AddComponent<Button>();
            var clicks = 0;
            button.onClick.AddListener(() => clicks++);
            rig.Tap(new Vector2(320, -620));
            rig.Tap(new Vector2(340, -600));   // beside it
            Assert.True(clicks == 1, $"{w}x{h}: {clicks} clicks");
        }
    }

    [Fact]
    public void AnchorsPivotAndSizeLayOutAgainstTheParent()
    {
        var rig = new UiRig();
        var panel = rig.Element("Panel", new Vector2(100, 0), new Vector2(400, 200));
        var child = RectTransform.Of(new GameObject("Child", panel.GameObject));

        // Stretched with an inset: the parent's size less the inset on each side.
        child.Stretch(10);
        Assert.Equal(new Vector2(380, 180), child.size);
        Assert.Equal(new RectF(-190, -90, 380, 180), child.rect);

        // Anchored at the parent's top-right with the pivot there: anchored position offsets from that corner.
        child.Place(new Vector2(1, 1), new Vector2(50, 20), new Vector2(-5, -5));
        Assert.Equal(new Vector3(195, 95, 0), child.localPosition);
        Assert.Equal(new Vector2(-5, -5), child.anchoredPosition);
        var corners = child.GetCanvasCorners();
        Assert.Equal(new Vector2(245, 75), corners[0]);    // bottom-left in canvas space
        Assert.Equal(new Vector2(295, 95), corners[2]);    // top-right

        // Moving the anchors keeps the anchored position; resizing the parent keeps local positions.
        child.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        Assert.Equal(new Vector2(-5, -5), child.anchoredPosition);
        Assert.Equal(new Vector3(-205, -105, 0), child.localPosition);
        panel.sizeDelta = new Vector2(800, 400);
        Assert.Equal(new Vector3(-205, -105, 0), child.localPosition);

        // A width of a list's content set with its anchors spread.
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(1, 1);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 700);
        Assert.Equal(700, child.size.X);
    }

    [Fact]
    public void ScaledAndRotatedParentsCarryTheirChildrenOnScreen()
    {
        var rig = new UiRig();
        var panel = rig.Element("Panel", new Vector2(0, 0), new Vector2(200, 200));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = rig.Add<Image>("Child", new Vector2(50, 0), new Vector2(20, 20), panel.GameObject);
        var button = child.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Tap(new Vector2(100, 0));
        Assert.Equal(1, clicks);

        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        rig.Tap(new Vector2(100, 0));
        Assert.Equal(1, clicks);
        rig.Tap(new Vector2(0, 100));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ScreenPointsMapIntoAnElementsOwnSpace()
    {
        var rig = new UiRig(1080, 1920);
        var rt = rig.Element("E", new Vector2(-100, 200), new Vector2(100, 50));
        rt.pivot = new Vector2(0, 0);
        var screen = rig.Screen(new Vector2(-90, 210));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out var local));
        AssertNear(new Vector2(10, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, screen));
        AssertNear(screen, RectTransformUtility.LocalPointToScreenPoint(rt, local));

        var loose = RectTransform.Of(new GameObject("NotOnACanvas"));
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(loose, screen, null, out _));
    }
}
