using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// Keeps a camera on the play's part of the window: a desktop window wider than a phone shows the lanes
/// in a centred strip of the phone's shape, so the players' lane rules, made for a portrait screen, hold.
/// </summary>
public sealed class PlayAreaCamera : Component
{
    public Camera? target;

    /// <summary>The play's part of the window now, in window pixels.</summary>
    public static PlayArea Current => PlayArea.Of(Screen.width, Screen.height);

    /// <summary>A world point in pixels of the play's part of the window, origin at its bottom-left corner.</summary>
    public static System.Numerics.Vector3 ToAreaPixels(Camera camera, System.Numerics.Vector3 world)
    {
        var area = Current;
        var v = camera.WorldToViewportPoint(world);
        return new System.Numerics.Vector3(v.X * area.Width, v.Y * area.Height, v.Z);
    }

    protected override void Update() => Fit();

    public void Fit()
    {
        if (target == null || Screen.width <= 0 || Screen.height <= 0) return;
        target.rect = Current.CameraRect(Screen.width, Screen.height);
    }
}
