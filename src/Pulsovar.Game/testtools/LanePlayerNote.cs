using Pulsovar.Engine;

namespace Pulsovar.Game.TestTools;

/// <summary>A note of a lane player: −1 in <see cref="index"/> until a hit object line fills it.</summary>
public class LanePlayerNote
{
    public int index = -1;
    public float time;
    public float timeEnd;
    public int lane;
    public int type;
    public GameObject? obj;
}
