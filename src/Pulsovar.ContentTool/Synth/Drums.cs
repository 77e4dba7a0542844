/*
 * Synthesises percussion from sine waves, filtered noise and exponential envelopes. Each Render
 * adds its samples to the output instead of replacing them, so notes can overlap in one buffer.
 * The number of samples is capped by both the span and the instrument's own length, and each
 * sample is scaled by velocity and EndFade. Noise is seeded from the note, which makes a hit
 * repeatable. Pitch matters only to TomDrum and Riser, and duration only to Riser.
 */
namespace Pulsovar.ContentTool.Synth;

/// <summary>
/// Pitch and length come from the constructor alone, so the note supplies just velocity and seed.
/// </summary>
public sealed class KickDrum(double startHz = 150, double endHz = 46, double pitchDecay = 0.045,
    double ampDecay = 0.38, double click = 0.35, double drive = 1.6) : Instrument
{
    public override double TailSeconds => ampDecay * 1.5;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        double phase = 0;
        var noise = new NoiseSource(note.Seed);
        // The envelope's time constant is ampDecay / 3, so at 1.5 * ampDecay it has fallen to
        // exp(-4.5), about 1%. Stopping there loses little, and EndFade handles the rest. The
        // other decaying drums use the same ratio.
        int length = Math.Min(output.Length, (int)((ampDecay * 1.5) * Dsp.SampleRate));
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            // With the defaults, pitch drops from 150 Hz towards 46 Hz and is about 84 Hz after 45
            // ms.
            double hz = endHz + (startHz - endHz) * Math.Exp(-t / pitchDecay);
            // Phase is accumulated step by step because the frequency changes; multiplying the
            // current frequency by t would bend the sweep.
            phase += hz * Dsp.Dt;
            double body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / (ampDecay / 3));
            double snap = noise.Next() * click * Math.Exp(-t / 0.003);
            // Dividing by tanh(drive) brings an input of 1 back to 1 after clipping, so drive
            // changes the tone more than the peak. Velocity is applied after the clipper, so soft
            // hits keep the same distortion. drive must not be 0.
            output[i] += (float)((Dsp.SoftClip((body + snap) * drive) / Math.Tanh(drive) * note.Velocity) * EndFade(i, length));
        }
    }
}

/// <summary>
/// Mixes a short sine for the drum head with longer filtered noise for the wires; the two decay
/// independently, and the noise sets the total length.
/// </summary>
public sealed class SnareDrum(double toneHz = 185, double toneDecay = 0.07, double noiseDecay = 0.17,
    double brightness = 4500, double toneLevel = 0.55) : Instrument
{
    public override double TailSeconds => noiseDecay * 1.5;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        var noise = new NoiseSource(note.Seed);
        var band = new StateVariableFilter();
        band.SetCutoff(brightness, 0.2);
        int length = Math.Min(output.Length, (int)(noiseDecay * 1.5 * Dsp.SampleRate));
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            // The tone starts 40% sharp, at 259 Hz for the default 185, and settles within a few
            // hundredths of a second.
            phase += toneHz * (1 + 0.4 * Math.Exp(-t / 0.01)) * Dsp.Dt;
            double tone = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / (toneDecay / 3)) * toneLevel;
            var filtered = band.Process(noise.Next());
            // Band output gives the rattle its body around the brightness frequency, and some high
            // output adds air above it.
            double rattle = (filtered.Band * 1.4 + filtered.High * 0.6) * Math.Exp(-t / (noiseDecay / 3));
            output[i] += (float)(((tone + rattle) * note.Velocity) * EndFade(i, length));
        }
    }
}

public sealed class ClapDrum(double decay = 0.16, double centreHz = 1400) : Instrument
{
    /// <summary>
    /// The extra 0.03 s makes up for the tail starting only at 22 ms.
    /// </summary>
    public override double TailSeconds => decay * 1.5 + 0.03;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        var noise = new NoiseSource(note.Seed);
        var band = new StateVariableFilter();
        band.SetCutoff(centreHz, 0.45);
        int length = Math.Min(output.Length, (int)(TailSeconds * Dsp.SampleRate));
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            // Three quick bursts, then the room tail, as a real hand clap smears.
            double bursts = 0;
            for (int k = 0; k < 3; k++)
            {
                // Bursts start at 0, 11 and 22 ms, each with a 4.5 ms decay. The previous one has
                // dropped to about 9% when the next begins, so they are heard separately.
                double local = t - k * 0.011;
                if (local >= 0) bursts += Math.Exp(-local / 0.0045);
            }
            double tail = t > 0.022 ? Math.Exp(-(t - 0.022) / (decay / 3)) : 0;
            // Overlaps can push the sum past 1, so it is capped to keep the later bursts from
            // being louder than the first.
            double env = Math.Min(1.0, bursts + tail * 0.8);
            output[i] += (float)((band.Process(noise.Next()).Band * 2.2 * env * note.Velocity) * EndFade(i, length));
        }
    }
}

public sealed class HiHat(double decay = 0.045, double cutoff = 7500, bool metallic = true) : Instrument
{
    private static readonly double[] Partials = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];

    public override double TailSeconds => decay * 1.5;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        var noise = new NoiseSource(note.Seed);
        var high = new StateVariableFilter();
        high.SetCutoff(cutoff, 0.3);
        int length = Math.Min(output.Length, (int)(TailSeconds * Dsp.SampleRate));
        Span<double> phases = stackalloc double[Partials.Length];
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            double source = noise.Next() * 0.7;
            if (metallic)
            {
                for (int p = 0; p < Partials.Length; p++)
                {
                    // Six square waves at unrelated frequencies give a metallic sound with no
                    // clear pitch. Wrapping each phase to 0..1 lets the half-cycle test below
                    // work.
                    phases[p] += Partials[p] * 1.7 * Dsp.Dt;
                    phases[p] -= Math.Floor(phases[p]);
                    source += (phases[p] < 0.5 ? 0.08 : -0.08);
                }
            }
            // The attack ramp rises over 0.8 ms, about 35 samples, which avoids a click at the
            // start.
            double env = Math.Exp(-t / (decay / 3)) * Math.Min(1, t / 0.0008);
            output[i] += (float)((high.Process(source).High * env * note.Velocity) * EndFade(i, length));
        }
    }
}

/// <summary>Crash or ride: long metallic noise wash.</summary>
public sealed class Cymbal(double decay = 1.6, double cutoff = 5200) : Instrument
{
    /// <summary>
    /// A cymbal is a hi-hat with a longer decay and lower cutoff: 1.6 s gives a tail of 2.4 s.
    /// Changes to HiHat.Render therefore alter cymbals too.
    /// </summary>
    private readonly HiHat _wash = new(decay, cutoff);

    public override double TailSeconds => _wash.TailSeconds;

    public override void Render(Span<float> output, in PlayedNote note) => _wash.Render(output, note);
}

/// <summary>Tuned drum (tom, conga, chip blip) with a pitch drop; pitch comes from the note.</summary>
public sealed class TomDrum(double decay = 0.25, double drop = 0.6) : Instrument
{
    public override double TailSeconds => decay * 1.5;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        double baseHz = Dsp.MidiToHz(note.Pitch);
        double phase = 0;
        int length = Math.Min(output.Length, (int)(TailSeconds * Dsp.SampleRate));
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            // The pitch starts at (1 + drop) times the note and falls onto it with a 30 ms time
            // constant. MIDI 48 with the default drop begins near 209 Hz and ends at 131 Hz.
            phase += baseHz * (1 + drop * Math.Exp(-t / 0.03)) * Dsp.Dt;
            output[i] += (float)((Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / (decay / 3)) * note.Velocity) * EndFade(i, length));
        }
    }
}

/// <summary>Noise swell through a rising band-pass: the build-up sound that mash notes follow.</summary>
public sealed class Riser(double fromHz = 300, double toHz = 9000) : Instrument
{
    public override double TailSeconds => 0.25;

    public override void Render(Span<float> output, in PlayedNote note)
    {
        var noise = new NoiseSource(note.Seed);
        var band = new StateVariableFilter();
        int length = Math.Min(output.Length, (int)((note.Duration + TailSeconds) * Dsp.SampleRate));
        double tonePhase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            // The duration must be above zero because it is the divisor. Progress stays at 1
            // through the tail, which holds the cutoff and pitch at their top values.
            double progress = Math.Clamp(t / note.Duration, 0, 1);
            // The sweep is even in octaves, not in hertz: from 300 to 9000 Hz the halfway point is
            // about 1643 Hz. The first pass sets the filter before it is used.
            if ((i & 15) == 0)
                band.SetCutoff(fromHz * Math.Pow(toHz / fromHz, progress), 0.55);
            // The level climbs from 0.15 to 1 at the note's end. The release also starts at 1, so
            // there is no jump, and the 0.25 s tail covers five of its time constants.
            double env = t <= note.Duration
                ? 0.15 + 0.85 * progress * progress
                : Math.Exp(-(t - note.Duration) / 0.05);
            // The quiet saw under the noise rises two octaves, 24 semitones, over the note.
            tonePhase += Dsp.MidiToHz(note.Pitch + 24 * progress) * Dsp.Dt;
            tonePhase -= Math.Floor(tonePhase);
            double source = band.Process(noise.Next()).Band * 1.6 + Dsp.Saw(tonePhase, 0.01) * 0.08;
            output[i] += (float)((source * env * note.Velocity) * EndFade(i, length));
        }
    }
}
