/*
 * Builds the shop screen and wires it to a ShopSystem, which writes the point total when it starts
 * and loads the menu when the back button or Escape is used. The cover hides the screen until the
 * exit video runs.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>"Shop": the point total, and the way back to the menu.</summary>
public static class ShopScene
{
    public const string Name = MenuSystem.ShopScene;

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        // The only way out leads to the menu behind the short video, so no long one is made.
        var videos = ScreenKit.TransitionVideos(withLong: false);
        var canvas = NeonUi.Screen("Canvas_Shop");
        var shop = canvas.AddComponent<ShopSystem>();
        (shop.videoOutShort, shop.videoInShort) = (videos.Out, videos.InShort);
        NeonUi.Label(canvas, "Heading", new Vector2(0, 480), new Vector2(700, 100), "<b>SHOP</b>", 80, TextAnchor.MiddleCenter, NeonUi.Magenta);
        var panel = NeonUi.Panel(canvas, "Points", new Vector2(0, 150), new Vector2(560, 260), NeonUi.PanelFill);
        NeonUi.Label(panel.GameObject, "Caption", new Vector2(0, 60), new Vector2(500, 50), "YOUR POINTS", 32, TextAnchor.MiddleCenter, NeonUi.Dim);
        // Blank until ShopSystem.Start writes the total, or 0 when no settings are loaded.
        shop.pointObj = NeonUi.Label(panel.GameObject, "Point", new Vector2(0, -20), new Vector2(500, 100), "", 80, TextAnchor.MiddleCenter, NeonUi.Cyan);
        NeonUi.Label(canvas, "Note", new Vector2(0, -80), new Vector2(680, 100), "Every played song adds points.\nThe shop opens its shelves soon.", 28, TextAnchor.MiddleCenter, NeonUi.Ink);
        var back = ScreenKit.Sound(canvas, "ButtonBack", ClipBank.ButtonBack);
        var button = ScreenKit.Button(canvas, "BackButton", new Vector2(0, -450), new Vector2(360, 110), "<b>BACK</b>", NeonUi.Cyan, back, () => shop.Leaving, shop.GoMenu);
        // The one button is both the focused button and the Escape target, so Enter and Escape do
        // the same.
        ScreenKit.Keys(canvas, [button], button);
        ScreenKit.CoverImage(canvas, videos.Out);
    }
}
