namespace Pulsovar.Game.TestTools;

/// <summary>The beat-grid player's rules: the generated chart, the lane of a touch and the two windows.</summary>
public static class BeatGridRules
{
    public const int Lanes = 6;
    public const int Slots = 1000;

    /// <summary>A lane holds at most this many notes: the slot after its last note stays empty.</summary>
    public const int MaxNotesPerLane = Slots - 1;

    public const float PerfectWindow = 0.05f;
    public const float GoodWindow = 0.07f;

    /// <summary>Beats in a song of <paramref name="seconds"/> at <paramref name="bpm"/>: the length in beats, truncated.</summary>
    public static int Beats(float seconds, float bpm) => (int)(seconds * bpm / 60f);

    /// <summary>Hit time of beat <paramref name="beat"/>, which goes to lane beat mod 6, slot beat div 6.</summary>
    public static float HitTime(int beat, float bpm, int offsetBeat) => 60f / bpm * (beat + offsetBeat);

    /// <summary>
    /// The lane of a touch at (x, y) pixels: the playfield, whose left edge runs from the screen's origin
    /// to <paramref name="leftTop"/>, cut into six equal lanes at every height. Truncated towards zero, so
    /// only 0 to 5 are lanes.
    /// </summary>
    public static int LaneOf(float x, float y, float screenWidth, System.Numerics.Vector3 leftTop)
    {
        var k = leftTop.X / leftTop.Y;
        var value = (x - screenWidth / 2f) / (MathF.Abs(k * y - screenWidth / 2f) / 3f) + 3f;
        return float.IsFinite(value) && MathF.Abs(value) < int.MaxValue ? (int)value : -1;
    }

    /// <summary>Points of a timing error (seconds, absolute): 1000 Perfect, 500 Good, 0 no judgement.</summary>
    public static int Points(float delta) => delta < PerfectWindow ? 1000 : delta < GoodWindow ? 500 : 0;
}
