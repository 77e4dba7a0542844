using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.TestTools;

/// <summary>Moves its object one unit a second per held key: W up, S down, D right, A left.</summary>
public sealed class moveTmp : Component
{
    private static readonly (Key key, Vector3 step)[] Moves =
    [
        (Key.W, new Vector3(0f, 1f, 0f)),
        (Key.S, new Vector3(0f, -1f, 0f)),
        (Key.D, new Vector3(1f, 0f, 0f)),
        (Key.A, new Vector3(-1f, 0f, 0f)),
    ];

    protected override void Update()
    {
        foreach (var (key, step) in Moves)
            if (Input.GetKey(key)) Transform.Position += step * Time.deltaTime;
    }
}
