/*
 * Renders notes with two kinds of voice: detuned oscillators through a filter, and a sine whose
 * phase is modulated by another sine. Each Render call converts the pitch to Hz, runs sample by
 * sample over the note's duration plus TailSeconds, or less if the span is shorter, and adds the
 * enveloped, end-faded result to the output. Phases and filter state are locals and the settings
 * are init-only, so one instance can render many notes without one affecting another.
 */
namespace Pulsovar.ContentTool.Synth;

public enum Waveform { Saw, Square, Pulse25, Pulse12, Triangle, Sine }

/// <summary>Classic subtractive voice: unison oscillators, a resonant low-pass with its own envelope, vibrato and wobble.</summary>
public sealed class SubtractiveSynth : Instrument
{
    public Waveform Wave { get; init; } = Waveform.Saw;
    public int Unison { get; init; } = 1;
    public double DetuneCents { get; init; } = 12;
    public double SubLevel { get; init; }
    public double Cutoff { get; init; } = 2000;
    public double KeyTrack { get; init; } = 0.5;
    public double Resonance { get; init; } = 0.2;
    public double FilterEnvOctaves { get; init; } = 2;
    public Envelope FilterEnv { get; init; } = new(0.005, 0.3, 0.2, 0.2);
    public Envelope AmpEnv { get; init; } = new(0.005, 0.3, 0.7, 0.15);
    public double VibratoSemitones { get; init; }
    public double VibratoHz { get; init; } = 5.5;
    public double VibratoDelay { get; init; } = 0.25;
    /// <summary>Cutoff modulation in octaves by a sine LFO, for wobble basses; rate in Hz.</summary>
    public double WobbleOctaves { get; init; }
    public double WobbleHz { get; init; } = 4;
    public double Drive { get; init; } = 1.0;
    /// <summary>Quantises the output to this many levels (0 = off), for the chip sound.</summary>
    public int CrushLevels { get; init; }
    public bool Filtered { get; init; } = true;

    public override double TailSeconds => AmpEnv.Tail + 0.02;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        int voices = Math.Max(1, Unison);
        Span<double> phases = stackalloc double[voices];
        Span<double> ratios = stackalloc double[voices];
        var startNoise = new NoiseSource(note.Seed);
        for (int v = 0; v < voices; v++)
        {
            // Spreads the voices evenly over -1 to 1, so three voices at 12 cents sit at -12, 0
            // and +12. A single voice is handled apart because voices - 1 would be a zero divisor.
            double spread = voices == 1 ? 0 : (v / (double)(voices - 1) - 0.5) * 2.0;
            ratios[v] = Math.Pow(2.0, spread * DetuneCents / 1200.0);
            phases[v] = (startNoise.Next() + 1.0) * 0.5;
        }
        double subPhase = 0;
        double baseHz = Dsp.MidiToHz(note.Pitch);
        var filter = new StateVariableFilter();
        int length = Math.Min(output.Length, (int)((note.Duration + TailSeconds) * Dsp.SampleRate));
        // Voices with unrelated phases add in power, so dividing by the square root keeps loudness
        // about even: four voices halve the gain.
        double gain = note.Velocity / Math.Sqrt(voices);
        // KeyTrack 0 keeps the cutoff fixed and 1 moves it in step with the pitch; at 0.5, a note
        // an octave above 261.6 Hz turns 2000 into about 2828.
        double keyedCutoff = Cutoff * Math.Pow(baseHz / 261.6, KeyTrack);
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            double vibrato = 0;
            if (VibratoSemitones > 0 && t > VibratoDelay)
                vibrato = VibratoSemitones * Math.Min(1, (t - VibratoDelay) / 0.3) * Math.Sin(2 * Math.PI * VibratoHz * t);
            double hz = baseHz * Math.Pow(2.0, vibrato / 12.0);
            double sample = 0;
            for (int v = 0; v < voices; v++)
            {
                double increment = hz * ratios[v] * Dsp.Dt;
                phases[v] += increment;
                phases[v] -= Math.Floor(phases[v]);
                sample += Oscillate(phases[v], increment);
            }
            if (SubLevel > 0)
            {
                subPhase += hz * 0.5 * Dsp.Dt;
                subPhase -= Math.Floor(subPhase);
                // The square root cancels the one in gain, so the sub's own level does not change
                // with the number of voices.
                sample += SubLevel * Math.Sin(2 * Math.PI * subPhase) * Math.Sqrt(voices);
            }
            if (Filtered)
            {
                // The cutoff is updated on every 16th sample to save envelope and power calls;
                // sample 0 is included, so the filter is set before its first Process.
                if ((i & 15) == 0)
                {
                    double octaves = FilterEnvOctaves * FilterEnv.At(t, note.Duration);
                    // The LFO runs on note.Start + t, so it continues across notes instead of
                    // restarting with each one. Its factor runs from 0 to 1, so it raises the
                    // cutoff and never lowers it.
                    if (WobbleOctaves > 0)
                        octaves += WobbleOctaves * (0.5 - 0.5 * Math.Cos(2 * Math.PI * WobbleHz * (note.Start + t)));
                    filter.SetCutoff(keyedCutoff * Math.Pow(2.0, octaves), Resonance);
                }
                sample = filter.Process(sample).Low;
            }
            // Dividing by tanh(Drive) keeps an input of 1 at 1 while lifting quieter ones: at
            // Drive 2, 0.5 becomes about 0.79.
            if (Drive != 1.0)
                sample = Math.Tanh(sample * Drive) / Math.Tanh(Drive);
            if (CrushLevels > 0)
                sample = Math.Round(sample * CrushLevels) / CrushLevels;
            output[i] += (float)((sample * AmpEnv.At(t, note.Duration) * gain) * EndFade(i, length));
        }
    }

    private double Oscillate(double phase, double increment) => Wave switch
    {
        Waveform.Saw => Dsp.Saw(phase, increment),
        Waveform.Square => Dsp.Pulse(phase, increment, 0.5),
        Waveform.Pulse25 => Dsp.Pulse(phase, increment, 0.25),
        Waveform.Pulse12 => Dsp.Pulse(phase, increment, 0.125),
        Waveform.Triangle => Dsp.Triangle(phase),
        _ => Dsp.Sine(phase),
    };
}

/// <summary>Two-operator FM voice: electric piano, bells and mallets depending on ratio and index.</summary>
public sealed class FmKeys : Instrument
{
    public double Ratio { get; init; } = 1.0;
    public double Index { get; init; } = 2.5;
    public double IndexDecay { get; init; } = 0.6;
    public Envelope AmpEnv { get; init; } = new(0.003, 1.8, 0.0, 0.35);
    public double Tine { get; init; } = 0.15;

    public override double TailSeconds => AmpEnv.Tail + 0.02;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        double hz = Dsp.MidiToHz(note.Pitch);
        double carrier = 0, modulator = 0, tine = 0;
        int length = Math.Min(output.Length, (int)((note.Duration + TailSeconds) * Dsp.SampleRate));
        double velocityBrightness = 0.5 + note.Velocity;
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            modulator += hz * Ratio * Dsp.Dt;
            carrier += hz * Dsp.Dt;
            tine += hz * 7.0 * Dsp.Dt;
            // Dropping whole cycles leaves the sines unchanged and keeps the phases small, so
            // precision does not fade over long notes.
            modulator -= Math.Floor(modulator);
            carrier -= Math.Floor(carrier);
            tine -= Math.Floor(tine);
            // Falls with time towards a quarter of its start: at velocity 0.5 and the default
            // settings, from 2.5 towards 0.625. Velocity scales both this and the loudness below,
            // so harder notes are brighter as well as louder.
            double index = Index * velocityBrightness * (0.25 + 0.75 * Math.Exp(-t / IndexDecay));
            double sample = Math.Sin(2 * Math.PI * carrier + index * Math.Sin(2 * Math.PI * modulator));
            sample += Tine * Math.Sin(2 * Math.PI * tine) * Math.Exp(-t / 0.05);
            output[i] += (float)((sample * AmpEnv.At(t, note.Duration) * note.Velocity * 0.7) * EndFade(i, length));
        }
    }
}
