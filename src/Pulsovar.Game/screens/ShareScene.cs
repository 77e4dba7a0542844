/*
 * Builds a mock result with a fixed score and shares it without a press, to try out the share
 * path. Build puts a ShareTwitterSystem on the canvas and gives it both to a button and to a small
 * component that calls Share on its first update.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Online;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>A screen that shares itself as soon as it is drawn, to see the screenshot and the share dialog at work.</summary>
public static class ShareScene
{
    public const string Name = "Share";

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var root = NeonUi.Screen("Canvas");
        NeonUi.Label(root, "Heading", new Vector2(0f, 500f), new Vector2(700f, 120f), "<color=#33F2FF>PULSO</color><color=#FF59D9>VAR</color>", 96, TextAnchor.MiddleCenter, NeonUi.Ink);
        NeonUi.Label(root, "Score", new Vector2(0f, 200f), new Vector2(700f, 120f), "1000000", 110, TextAnchor.MiddleCenter, Color.White);
        var share = root.AddComponent<ShareTwitterSystem>();
        NeonUi.Button(root, "ShareButton", new Vector2(0f, -300f), new Vector2(300f, 100f), "SHARE", NeonUi.Cyan, share.Share);
        root.AddComponent<ShareOnFirstFrame>().share = share;
    }

    private sealed class ShareOnFirstFrame : Component
    {
        public ShareTwitterSystem? share;
        private bool done;

        protected override void Update()
        {
            // The flag is set before the call, so later frames do not share again even if Share
            // throws; the button can still share any number of times.
            if (done) return;
            done = true;
            share?.Share();
        }
    }
}
