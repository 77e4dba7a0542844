namespace Pulsovar.Engine.Audio;

/// <summary>
/// Turns the device's irregular reports ("at time t I had been given F frames") into a steady
/// estimate of the frames consumed at any moment: a straight line fitted by least squares to the
/// reports of the last <see cref="WindowSeconds"/>. Its slope is the device's true rate (sound cards
/// run a little fast or slow against the system clock); its offset averages out the jitter of the
/// reports. A window, rather than a running average, forgets the burst of reports with which a
/// device fills its buffers when it starts. A report further than <see cref="ResetSeconds"/> from the
/// line (an underrun, a restart) starts the window afresh.
/// </summary>
public sealed class PlayheadEstimator
{
    public const double ResetSeconds = 0.1;
    public const double WindowSeconds = 2.0;
    private const int MaxReports = 4096;

    // The slope is trusted once the reports span this long, and only within this fraction of the nominal rate.
    private const double MinSpanForSlope = 0.25;
    private const double MaxRateError = 0.01;

    private readonly object gate = new();
    private readonly double rate;
    private readonly Queue<(double Time, double Offset)> window = new();

    /// <param name="framesPerSecond">The device's consumption rate.</param>
    public PlayheadEstimator(double framesPerSecond) => rate = framesPerSecond;

    public int ReportsInWindow { get { lock (gate) return window.Count; } }

    public void Report(double time, double frames)
    {
        var e = frames - time * rate;
        lock (gate)
        {
            if (window.Count > 0 && Math.Abs(e - OffsetAt(time)) > ResetSeconds * rate) ClearLocked();
            window.Enqueue((time, e));
            while (window.Count > 1 && (window.Count > MaxReports || window.Peek().Time < time - WindowSeconds))
                window.Dequeue();
        }
    }

    public bool TryGetFrames(double time, out double frames)
    {
        lock (gate)
        {
            frames = window.Count > 0 ? time * rate + OffsetAt(time) : 0;
            return window.Count > 0;
        }
    }

    /// <summary>The fitted line, as the offset from the nominal rate's line, at <paramref name="time"/>.</summary>
    private double OffsetAt(double time)
    {
        double meanT = 0, meanE = 0;
        foreach (var (t, e) in window)
        {
            meanT += t;
            meanE += e;
        }
        meanT /= window.Count;
        meanE /= window.Count;
        double covariance = 0, variance = 0;
        foreach (var (t, e) in window)
        {
            covariance += (t - meanT) * (e - meanE);
            variance += (t - meanT) * (t - meanT);
        }
        var span = window.Count > 0 ? window.Last().Time - window.Peek().Time : 0;
        var slope = span >= MinSpanForSlope && variance > 0 ? covariance / variance : 0;
        slope = Math.Clamp(slope, -MaxRateError * rate, MaxRateError * rate);
        return meanE + slope * (time - meanT);
    }

    public void Clear()
    {
        lock (gate) ClearLocked();
    }

    private void ClearLocked() => window.Clear();
}
