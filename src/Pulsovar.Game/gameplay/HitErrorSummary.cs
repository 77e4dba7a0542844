namespace Pulsovar.Game.Gameplay;

/// <summary>Median, spread and early / late counts of timing errors, in seconds.</summary>
public readonly record struct HitErrorSummary(int count, float median, float spread, int early, int late)
{
    /// <summary>Hits closer than this to the note's time count as neither early nor late.</summary>
    public const float OnTime = 0.005f;

    /// <summary>The summary of <paramref name="errors"/>; the spread is the standard deviation. All zero without errors.</summary>
    public static HitErrorSummary Of(float[] errors)
    {
        if (errors.Length == 0) return default;
        var sorted = (float[])errors.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
        double mean = 0;
        foreach (var e in sorted) mean += e;
        mean /= sorted.Length;
        double squares = 0;
        foreach (var e in sorted) squares += (e - mean) * (e - mean);
        var spread = (float)Math.Sqrt(squares / sorted.Length);
        var early = sorted.Count(e => e <= -OnTime);
        var late = sorted.Count(e => e >= OnTime);
        return new HitErrorSummary(sorted.Length, median, spread, early, late);
    }

    /// <summary>
    /// The timing offset that would have centred these hits: the median added to the current offset,
    /// as the options window's offset steps add (no limit). A player who hits late gets notes due later.
    /// </summary>
    public static float OffsetAfter(float timingOffset, float median) => timingOffset + median;

    /// <summary>"-12 ms" style text for a signed error in seconds.</summary>
    public static string Milliseconds(float seconds) =>
        MathF.Round(seconds * 1000f).ToString("+0;-0;0", System.Globalization.CultureInfo.InvariantCulture) + " ms";
}
