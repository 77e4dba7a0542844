using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>One note of a chart, shared by reference between the note array and the play queues.</summary>
public sealed class BeatMap
{
    /// <summary>Finger ids 0 to 14 are tracked per note.</summary>
    public const int FingerSlots = 15;

    public int index;
    public float time;
    public float timeEnd;
    public int lane;
    public int type;
    public int hitsCount;
    // The side of the lane each finger was last seen on; made when first read, since only mash notes in
    // progress ever use it and a long chart holds hundreds of thousands of notes.
    private int[]? fingerSides;
    public int[] touchPosState
    {
        get => fingerSides ??= new int[FingerSlots];
        set => fingerSides = value;
    }
    public float mashTime;
    public int judge;
    public int bpm;
    public GameObject? obj;

    public BeatMap() => index = -1;
}
