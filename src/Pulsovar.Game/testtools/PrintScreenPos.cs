using System.Globalization;
using Pulsovar.Engine;

namespace Pulsovar.Game.TestTools;

/// <summary>Logs where its object is on the screen, every frame.</summary>
public sealed class PrintScreenPos : Component
{
    protected override void Update()
    {
        if (Camera.main is not { } cam) return;
        var p = cam.WorldToScreenPoint(Transform.Position);
        Log.Write(string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", p.X, p.Y, p.Z));
    }
}
