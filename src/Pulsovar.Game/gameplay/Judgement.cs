namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Judgement codes and timing windows. Δ is the absolute timing error in seconds; every bound is a
/// strict less-than and the early and late sides are alike.
/// </summary>
public static class Judgement
{
    public const int None = 0;
    public const int Miss = 1;
    public const int Bad = 2;
    public const int Good = 3;
    public const int Great = 4;
    public const int Perfect = 5;

    public const float PerfectWindow = 0.04f;
    public const float GreatWindow = 0.07f;
    public const float GoodWindow = 0.10f;
    public const float BadWindow = 0.12f;

    /// <summary>A note unjudged more than this after its time (or end) is a Miss.</summary>
    public const float LateLimit = 0.12f;

    /// <summary>Notes enter the judgement queue this long before their time.</summary>
    public const float QueueLead = 0.16f;

    /// <summary>The judgement of a touch that begins on a note (or on a hold's end), or <see cref="None"/> outside every window.</summary>
    public static int OfTiming(float delta)
    {
        if (delta < PerfectWindow) return Perfect;
        if (delta < GreatWindow) return Great;
        if (delta < GoodWindow) return Good;
        if (delta < BadWindow) return Bad;
        return None;
    }

    /// <summary>
    /// The judgement of a slide, given Δ and the signed lateness of the moment that counts: a slide that
    /// comes early is never a Bad, it simply judges nothing yet.
    /// </summary>
    public static int OfSlide(float delta, float lateness)
    {
        var code = OfTiming(delta);
        return code == Bad && !(lateness > 0) ? None : code;
    }

    /// <summary>
    /// The moment that counts for a finger sliding onto a note: the landing when it was closer to the note's
    /// time than now, else now. Returns Δ and sets the signed lateness.
    /// </summary>
    public static float SlideError(float landedAt, float now, float noteTime, out float lateness)
    {
        var landed = MathF.Abs(landedAt - noteTime);
        var arrived = MathF.Abs(now - noteTime);
        if (landed < arrived)
        {
            lateness = landedAt - noteTime;
            return landed;
        }
        lateness = now - noteTime;
        return arrived;
    }

    /// <summary>Perfect, Great and Good keep the combo running; Bad and Miss break it.</summary>
    public static bool KeepsCombo(int code) => code >= Good;
}

/// <summary>Score and combo arithmetic.</summary>
public static class ScoreRules
{
    public const int MaxScore = 1_000_000;

    /// <summary>Judgements a chart yields: one per tap, two (head and end) per hold and mash note.</summary>
    public static int MaxCombo(int taps, int holds, int mashes) => taps + (holds + mashes) * 2;

    /// <summary>The weighted judgements over the chart's most combo, whole-number division; 0 for a chart without notes.</summary>
    public static int Score(int perfect, int great, int good, int bad, int maxCombo)
    {
        if (maxCombo == 0) return 0;
        var weighted = perfect * 1_000_000L + great * 500_000L + good * 250_000L + bad * 125_000L;
        return (int)(weighted / maxCombo);
    }
}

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
