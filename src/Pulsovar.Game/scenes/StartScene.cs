/*
 * Builds the fallback title scene from a camera, eight flat lanes, a line across them and a title
 * drawn as an overlay. Build runs once for the scene and leaves nothing to update the world
 * objects; the motion comes from TitleCard, which recomputes the title's size, position and alpha
 * from the screen and the clock at each draw.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game;

/// <summary>A plain scene with the game's name over eight lanes in perspective; opened when no other first scene is set.</summary>
public static class StartScene
{
    public const string Name = "Start";

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.fieldOfView = 60f;
        // From height 6, tilted 35 degrees down, the view's centre meets the ground about 8.6
        // units ahead, near z = 0.6, just past the hit line at the origin.
        cam.Transform.Position = new Vector3(0, 6, -8);
        cam.Transform.LocalEulerAngles = new Vector3(35, 0, 0);
        var lanes = new GameObject("Lanes");
        for (var i = 0; i < 8; i++)
        {
            var lane = new GameObject("Lane" + i, lanes).AddComponent<QuadRenderer>();
            lane.plane = QuadPlane.XZ;
            lane.size = new Vector2(0.9f, 40f);
            // Lane centres run from x = -3.5 to 3.5, symmetric about 0; a width of 0.9 on a
            // spacing of 1 leaves gaps of 0.1.
            lane.Transform.LocalPosition = new Vector3((i - 3.5f) * 1f, 0, 18f);
            lane.color = i is 0 or 7 ? new Color(0.35f, 0.1f, 0.5f) : new Color(0.08f, 0.12f, 0.3f);
        }
        var line = new GameObject("HitLine").AddComponent<QuadRenderer>();
        line.plane = QuadPlane.XZ;
        line.size = new Vector2(8.2f, 0.12f);
        line.color = new Color(0.2f, 0.95f, 1f);
        line.sortingOrder = 1;
        new GameObject("Title").AddComponent<TitleCard>();
    }

    private sealed class TitleCard : Component, IOverlayDrawer
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(IGraphics g)
        {
            var size = g.Width / 7f;
            var text = "Pulsovar";
            var m = g.MeasureText(text, size);
            // Alpha swings between 0.5 and 1, about once every 2.1 seconds (2π / 3), so the title
            // does not vanish.
            var pulse = 0.75f + 0.25f * MathF.Sin(Time.time * 3f);
            g.DrawText(text, new Vector2((g.Width - m.X) / 2, g.Height * 0.22f), size, new Color(0.3f, 0.95f, 1f, pulse));
            var sub = "リズムゲーム";
            var s2 = size * 0.4f;
            var m2 = g.MeasureText(sub, s2);
            g.DrawText(sub, new Vector2((g.Width - m2.X) / 2, g.Height * 0.22f + size * 1.2f), s2, new Color(1f, 0.5f, 0.9f));
        }
    }
}
