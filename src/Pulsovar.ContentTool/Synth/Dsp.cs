/*
 * Supplies the sample rate, unit conversions, oscillators, noise and filters used for sound
 * synthesis. Oscillators are stateless: the caller advances a phase in cycles and passes it in,
 * with the increment per sample where edges need smoothing. Noise and filters are mutable structs
 * that carry state from sample to sample, so each voice needs its own variable, and calling them
 * through a copy would leave the first one unchanged.
 */
namespace Pulsovar.ContentTool.Synth;

public static class Dsp
{
    public const int SampleRate = 44100;
    public const double Dt = 1.0 / SampleRate;

    /// <summary>
    /// MIDI 69 is 440 Hz and each 12 steps double it, so 81 gives 880. Fractions are allowed for
    /// glides and detuning.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static float DbToGain(double db) => (float)Math.Pow(10.0, db / 20.0);

    /// <summary>Anti-aliasing correction for a discontinuity of a naive oscillator at phase 0.</summary>
    public static double PolyBlep(double phase, double increment)
    {
        // Phase must lie in 0..1. The correction acts only within one increment of the wrap,
        // running up to +1 just before it and starting from -1 just after; elsewhere it is 0.
        if (phase < increment)
        {
            double t = phase / increment;
            return t + t - t * t - 1.0;
        }
        if (phase > 1.0 - increment)
        {
            double t = (phase - 1.0) / increment;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>
    /// At phase 0 the raw value -1 minus the correction -1 gives 0, so the jump passes through the
    /// middle.
    /// </summary>
    public static double Saw(double phase, double increment) => 2.0 * phase - 1.0 - PolyBlep(phase, increment);

    public static double Pulse(double phase, double increment, double width)
    {
        double value = phase < width ? 1.0 : -1.0;
        value += PolyBlep(phase, increment);
        // The falling edge sits at width, so the phase is shifted to put that edge at 0 and
        // wrapped back into range before the second correction is subtracted.
        double shifted = phase - width;
        if (shifted < 0) shifted += 1.0;
        value -= PolyBlep(shifted, increment);
        return value;
    }

    /// <summary>
    /// Only the slope jumps here, not the value, so no edge correction is applied.
    /// </summary>
    public static double Triangle(double phase) => phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;

    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    public static double SoftClip(double x) => Math.Tanh(x);
}

/// <summary>Small deterministic generator: each note seeds its own, so results never depend on thread timing.</summary>
public struct NoiseSource
{
    private ulong _state;

    public NoiseSource(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        // Shifts and XORs can never leave a zero state, which would make the output constant.
        if (_state == 0) _state = 1;
    }

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        // The top 53 bits fit a double exactly. They scale to 0..2 and shift to -1 inclusive up to
        // 1 exclusive; the middle value 2^52 gives 0.
        return (_state >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }
}

/// <summary>Topology-preserving state variable filter (stable under fast cutoff changes).</summary>
public struct StateVariableFilter
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;

    /// <summary>
    /// Must be called before Process, or low and band stay at 0 and the input passes straight to
    /// high. It changes only coefficients, so it can be called mid-sound without resetting the
    /// state.
    /// </summary>
    public void SetCutoff(double hz, double resonance)
    {
        // The tangent grows without bound near half the sample rate, so the cutoff stops at 19845
        // Hz.
        hz = Math.Clamp(hz, 10.0, Dsp.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * hz / Dsp.SampleRate);
        // Damping runs from 2 with no resonance down to 0.04 at the 0.98 limit, and so stays above
        // zero.
        _k = 2.0 - 2.0 * Math.Clamp(resonance, 0.0, 0.98);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Returns (low, band, high) outputs for one input sample.</summary>
    public (double Low, double Band, double High) Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        // Both integrator states are updated only after v1 and v2 have been computed from the old
        // values; moving these lines up would change the filter.
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        return (v2, v1, input - _k * v1 - v2);
    }
}

public struct OnePoleLowpass
{
    private double _state, _coefficient;

    public OnePoleLowpass(double hz) => SetCutoff(hz);

    /// <summary>
    /// The coefficient is the share of the remaining distance covered per sample, about 0.13 at
    /// 1000 Hz. A default instance has 0 and stays silent until a cutoff is set.
    /// </summary>
    public void SetCutoff(double hz) => _coefficient = 1.0 - Math.Exp(-2.0 * Math.PI * hz / Dsp.SampleRate);

    public double Process(double input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }
}
