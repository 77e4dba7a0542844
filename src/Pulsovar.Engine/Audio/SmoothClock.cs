namespace Pulsovar.Engine.Audio;

/// <summary>
/// A source's playback clock in seconds (unwrapped for loops). It runs with the engine's timer times
/// pitch and is pulled gently towards the position the device reports as heard: within a few
/// milliseconds of it the rate is bent by at most <see cref="MaxSlew"/>; further behind it jumps
/// forward, further ahead it stands still until the sound catches up. It never steps backwards.
/// After a start, seek or resume it holds still until the new material is heard (when the device
/// reports a playhead at all).
/// </summary>
internal sealed class SmoothClock
{
    /// <summary>Largest bend of the clock's rate while it catches up with the device.</summary>
    public const double MaxSlew = 0.02;

    /// <summary>Rate bend per second of error: an error of 5 ms bends the rate by 1 %.</summary>
    public const double Gain = 2.0;

    /// <summary>A clock further behind the heard position than this jumps forward instead of slewing.</summary>
    public const double SnapForward = 0.1;

    /// <summary>A clock further ahead of the heard position than this stands still until the sound catches up.</summary>
    public const double StandStillAhead = 0.03;

    /// <summary>
    /// Longest wait for the device to report the new material before the clock runs on its own. Output
    /// devices may take a second or two to start consuming after they are opened.
    /// </summary>
    public const double MaxHold = 3.0;

    public double Position { get; private set; }
    public double Stamp { get; private set; }
    public double Rate { get; private set; } = 1;
    public bool Holding { get; private set; }
    private double holdSince;

    /// <summary>The clock at timer moment <paramref name="now"/>, between updates.</summary>
    public double ValueAt(double now, double pitch) =>
        Holding || now <= Stamp ? Position : Position + (now - Stamp) * pitch * Rate;

    public void Reset(double position, double now, bool hold)
    {
        Position = position;
        Stamp = now;
        Rate = 1;
        Holding = hold;
        holdSince = now;
    }

    /// <summary>Brings the clock to <paramref name="now"/> at the old pitch (before a pitch change or a pause).</summary>
    public void Fold(double now, double pitch)
    {
        Position = ValueAt(now, pitch);
        Stamp = now;
    }

    public void Clamp(double max)
    {
        if (Position > max) Position = max;
    }

    /// <summary>
    /// Advances by <paramref name="elapsed"/> timer seconds times pitch and, when the heard position
    /// <paramref name="target"/> is known, sets the rate that closes the gap.
    /// </summary>
    public void Update(double now, double elapsed, double pitch, double? target, bool playheadExpected)
    {
        if (Holding)
        {
            if (target is { } heard)
            {
                if (heard > Position) Position = heard;
                Holding = false;
                Rate = 1;
            }
            else if (!playheadExpected || now - holdSince > MaxHold)
            {
                Holding = false;
            }
            Stamp = now;
            return;
        }

        Position += Math.Max(0, elapsed) * pitch * Rate;
        Stamp = now;
        if (target is not { } t)
        {
            Rate = 1;
            return;
        }
        var error = t - Position;
        if (error > SnapForward)
        {
            Position = t;
            Rate = 1;
        }
        else if (error < -StandStillAhead)
        {
            // Far ahead (the output stalled or started late): wait for it rather than step back.
            Rate = 0;
        }
        else
        {
            Rate = 1 + Math.Clamp(error * Gain, -MaxSlew, MaxSlew);
        }
    }
}
