using Pulsovar.Game.Data;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The metronome run of the options window: taps against a steady beat, their errors, and the timing
/// offset they propose.
/// </summary>
public static class CalibrationRules
{
    public const float Bpm = 100f;
    public const float Period = 60f / Bpm;
    /// <summary>Beats heard before taps count, to catch the tempo.</summary>
    public const int CountIn = 4;
    public const int TapsWanted = 16;
    /// <summary>Beats after the count-in and the wanted taps, so a few missed beats still leave room.</summary>
    public const int SpareBeats = 8;
    /// <summary>Silence before the first click, seconds.</summary>
    public const float LeadIn = 0.5f;

    public static int Beats => CountIn + TapsWanted + SpareBeats;

    public static float BeatTime(int beat) => LeadIn + beat * Period;

    /// <summary>Seconds from the beat nearest to <paramref name="tap"/> (positive: late), on a grid of <paramref name="period"/> from <paramref name="firstBeat"/>.</summary>
    public static float TapError(float tap, float firstBeat, float period)
    {
        var nearest = MathF.Round((tap - firstBeat) / period);
        return tap - (firstBeat + nearest * period);
    }

    /// <summary>Whether a tap at <paramref name="tap"/> counts: from half a beat before the first beat after the count-in.</summary>
    public static bool Counts(float tap) => tap >= BeatTime(CountIn) - Period / 2f;

    /// <summary>
    /// The median error of the taps, to the millisecond, and the offset it proposes: added to the
    /// current offset as the result screen's timing line adds a play's median, kept to the options
    /// window's offset steps. Null without taps.
    /// </summary>
    public static (float median, float offset)? Propose(IReadOnlyList<float> errors, float timingOffset)
    {
        if (errors.Count == 0) return null;
        var median = MathF.Round(HitErrorSummary.Of(errors.ToArray()).median * 1000f) / 1000f;
        return (median, OptionSystem.Steps(HitErrorSummary.OffsetAfter(timingOffset, median)));
    }
}
