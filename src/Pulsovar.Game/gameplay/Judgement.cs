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
