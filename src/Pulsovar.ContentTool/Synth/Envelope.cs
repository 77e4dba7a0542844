namespace Pulsovar.ContentTool.Synth;

/// <summary>Attack-decay-sustain-release shape evaluated in closed form from the time since note-on.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static Envelope Pluck(double decay) => new(0.002, decay, 0.0, Math.Min(decay, 0.08));

    public double At(double time, double gateLength)
    {
        if (time < 0) return 0;
        double level = Held(Math.Min(time, gateLength));
        if (time <= gateLength) return level;
        double sinceRelease = time - gateLength;
        return level * Math.Exp(-sinceRelease / Math.Max(Release / 4.0, 1e-4));
    }

    private double Held(double time)
    {
        if (time < Attack) return time / Math.Max(Attack, 1e-6);
        double sinceDecay = time - Attack;
        return Sustain + (1.0 - Sustain) * Math.Exp(-sinceDecay / Math.Max(Decay / 4.0, 1e-4));
    }

    /// <summary>How long after note-off the sound is still audible.</summary>
    public double Tail => Release;
}
