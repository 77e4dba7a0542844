namespace Pulsovar.Game.Gameplay;

/// <summary>The mash note's keep-alive rule: more than one beat of its tempo without a hit fails it.</summary>
public static class MashRules
{
    public const float BandFloor = 0.1f;

    /// <summary>One beat of the note's tempo in seconds.</summary>
    public static float BeatSeconds(int bpm) => 60f / bpm;

    public static bool HasTimedOut(float sinceLastHit, int bpm) => sinceLastHit > BeatSeconds(bpm);

    /// <summary>Width factor of the band: the part of the beat left before the time-out, never below the floor.</summary>
    public static float BandWidth(float sinceLastHit, int bpm)
    {
        var beat = BeatSeconds(bpm);
        if (!float.IsFinite(beat)) return 1f;
        var left = (beat - sinceLastHit) / beat;
        return left < BandFloor ? BandFloor : left;
    }
}
