using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// A scene that puts the small utilities to work: a star that takes touches only inside its outline, a
/// menu button that shows and hides another button, a mask to drag about, and a marker that W A S D move
/// and whose screen position is logged.
/// </summary>
public static class UtilitiesScene
{
    public const string Name = "Utilities";

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var root = NeonUi.Screen("Canvas");
        NeonUi.Label(root, "Heading", new Vector2(0f, 610f), new Vector2(700f, 70f), "<b>UTILITIES</b>", 48, TextAnchor.MiddleCenter, NeonUi.Cyan);

        var star = new GameObject("Star", root).AddComponent<Image>();
        star.sprite = Star(256);
        star.color = NeonUi.Magenta;
        star.rectTransform.sizeDelta = new Vector2(300f, 300f);
        star.rectTransform.localPosition = new Vector3(0f, 350f, 0f);
        star.GameObject.AddComponent<PhysicsShapeRaycastFilter>();
        var hits = NeonUi.Label(root, "StarHits", new Vector2(0f, 170f), new Vector2(600f, 40f), "tap the star: 0", 26, TextAnchor.MiddleCenter, NeonUi.Ink);
        var count = 0;
        star.GameObject.AddComponent<Button>().onClick.AddListener(() => hits.text = "tap the star: " + (++count).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var toggle = root.AddComponent<DisableButton>();
        toggle.disableAdsButton = NeonUi.Button(root, "HiddenButton", new Vector2(180f, 60f), new Vector2(300f, 90f), "HIDDEN", NeonUi.Magenta, () => { });
        NeonUi.Button(root, "MenuButton", new Vector2(-180f, 60f), new Vector2(300f, 90f), "MENU", NeonUi.Cyan, toggle.MenuOpen);

        var frame = NeonUi.Panel(root, "MaskFrame", new Vector2(0f, -200f), new Vector2(600f, 300f), NeonUi.PanelFill);
        var mask = NeonUi.Panel(frame.GameObject, "Mask", Vector2.Zero, new Vector2(220f, 220f), NeonUi.Cyan.WithAlpha(0.2f));
        mask.GameObject.AddComponent<RectMask2D>();
        var inside = new GameObject("Pattern", mask.GameObject).AddComponent<Image>();
        inside.sprite = UiSprites.Gradient("pattern", 64, 8, NeonUi.Magenta, NeonUi.Cyan);
        inside.rectTransform.sizeDelta = new Vector2(600f, 300f);
        inside.raycastTarget = false;
        root.AddComponent<Test>().mask = mask.GameObject;
        NeonUi.Label(root, "MaskHint", new Vector2(0f, -380f), new Vector2(600f, 40f), "drag the mask", 24, TextAnchor.MiddleCenter, NeonUi.Dim);

        var marker = new GameObject("Marker");
        var quad = marker.AddComponent<QuadRenderer>();
        quad.size = new Vector2(0.3f, 0.3f);
        quad.color = NeonUi.Cyan;
        marker.Transform.Position = new Vector3(0f, -3.6f, 8f);
        marker.AddComponent<moveTmp>();
        marker.AddComponent<PrintScreenPos>();
        NeonUi.Label(root, "MoveHint", new Vector2(0f, -600f), new Vector2(700f, 40f), "W A S D move the square; its screen position goes to the log", 22, TextAnchor.MiddleCenter, NeonUi.Dim);
    }

    /// <summary>A five-pointed star whose outline is the star itself, so only the star takes touches, not its corners.</summary>
    public static Sprite Star(int size)
    {
        var points = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = MathF.PI / 2f + k * MathF.PI / 5f;
            var r = (k % 2 == 0 ? 0.5f : 0.2f) * size;
            points[k] = new Vector2(size / 2f + r * MathF.Cos(angle), size / 2f + r * MathF.Sin(angle));
        }
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Rows run from the top; the outline's y runs up.
            if (!PhysicsShapeRaycastFilter.IsInPolygon(points, new Vector2(x + 0.5f, size - y - 0.5f))) continue;
            var i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 255;
        }
        return new Sprite("star", size, size, rgba) { outline = [points] };
    }
}
