/*
 * Supplies ready-made instruments for the songs, each method building a new one on each call. The
 * drums pass fixed numbers to their own classes, the tonal sounds are mostly settings of one
 * SubtractiveSynth, and the two keyboard sounds use FmKeys. Parameters are the knobs a song may
 * turn, and their defaults are the standard sound. Changing a default or a fixed number changes
 * each song that relies on it.
 */
using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool.Music;

/// <summary>The instrument sounds the songs share, with a few knobs each.</summary>
public static class Presets
{
    /// <summary>
    /// One knob drives three values together: punch 1 gives 170, 0.3 and 2.0, and punch 0 gives
    /// 140, 0 and 1.4. The others stay put.
    /// </summary>
    public static Instrument Kick(double punch = 1.0) => new KickDrum(140 + 30 * punch, 46, 0.04, 0.36, 0.3 * punch, 1.4 + punch * 0.6);
    public static Instrument BoomKick() => new KickDrum(120, 40, 0.06, 0.7, 0.2, 1.3);
    public static Instrument Snare(double tone = 190, double decay = 0.17) => new SnareDrum(tone, 0.07, decay, 4200, 0.5);
    public static Instrument Clap() => new ClapDrum(0.18, 1300);
    /// <summary>
    /// Shares its class with OpenHat; the main difference is the decay, 0.04 here against 0.28.
    /// </summary>
    public static Instrument ClosedHat(double decay = 0.04) => new HiHat(decay, 8000);
    public static Instrument OpenHat() => new HiHat(0.28, 7000);
    public static Instrument Crash() => new Cymbal(1.8, 5000);
    public static Instrument Tom() => new TomDrum(0.3, 0.5);

    /// <summary>
    /// The filter envelope reaches envOctaves above the cutoff, and 2.6 octaves is a factor of
    /// about 6. Raising either knob brightens the attack.
    /// </summary>
    public static Instrument SawBass(double cutoff = 220, double envOctaves = 2.6) => new SubtractiveSynth
    {
        Wave = Waveform.Saw, Unison = 1, SubLevel = 0.5, Cutoff = cutoff, KeyTrack = 0.3, Resonance = 0.3,
        FilterEnvOctaves = envOctaves, FilterEnv = new Envelope(0.002, 0.22, 0.1, 0.1),
        AmpEnv = new Envelope(0.003, 0.3, 0.8, 0.06), Drive = 1.6,
    };

    /// <summary>
    /// With the filter off, no cutoff or filter envelope is set; a sine has no overtones to remove.
    /// </summary>
    public static Instrument SubBass() => new SubtractiveSynth
    {
        Wave = Waveform.Sine, Filtered = false, AmpEnv = new Envelope(0.005, 0.4, 0.9, 0.08), Drive = 1.2,
    };

    /// <summary>
    /// At 0.35 Hz one wobble takes nearly 3 seconds, so it is heard as slow movement rather than
    /// rhythm.
    /// </summary>
    public static Instrument ReeseBass() => new SubtractiveSynth
    {
        Wave = Waveform.Saw, Unison = 4, DetuneCents = 22, SubLevel = 0.7, Cutoff = 420, KeyTrack = 0.2,
        Resonance = 0.35, FilterEnvOctaves = 1.0, FilterEnv = new Envelope(0.01, 0.6, 0.4, 0.2),
        AmpEnv = new Envelope(0.006, 0.5, 0.9, 0.08), Drive = 2.2, WobbleOctaves = 0.8, WobbleHz = 0.35,
    };

    /// <summary>
    /// The rate is in cycles per second and knows nothing of the tempo, so the caller has to
    /// convert. For one wobble per half beat at 140 BPM, pass 140 / 60 * 2, about 4.67.
    /// </summary>
    public static Instrument WobbleBass(double rateHz) => new SubtractiveSynth
    {
        Wave = Waveform.Saw, Unison = 3, DetuneCents = 14, SubLevel = 0.8, Cutoff = 180, KeyTrack = 0.1,
        Resonance = 0.55, FilterEnvOctaves = 0.5, AmpEnv = new Envelope(0.004, 0.5, 0.95, 0.06),
        Drive = 2.8, WobbleOctaves = 4.2, WobbleHz = rateHz,
    };

    /// <summary>
    /// Unfiltered and reduced to 8 levels, coarser than the 12 of ChipLead.
    /// </summary>
    public static Instrument ChipBass() => new SubtractiveSynth
    {
        Wave = Waveform.Triangle, Filtered = false, CrushLevels = 8, AmpEnv = new Envelope(0.001, 0.2, 0.85, 0.02),
    };

    /// <summary>
    /// The attack knob also slows the filter, at 1.5 times its value: 0.45 gives 0.675, so the tone
    /// goes on opening after the volume has risen.
    /// </summary>
    public static Instrument WarmPad(double cutoff = 900, double attack = 0.45) => new SubtractiveSynth
    {
        Wave = Waveform.Saw, Unison = 5, DetuneCents = 16, Cutoff = cutoff, KeyTrack = 0.2, Resonance = 0.1,
        FilterEnvOctaves = 0.8, FilterEnv = new Envelope(attack * 1.5, 1.5, 0.6, 0.8),
        AmpEnv = new Envelope(attack, 1.0, 0.85, 0.9),
    };

    /// <summary>
    /// Key tracking and envelope depth are both zero, so the cutoff stays at 3000 whatever the
    /// note, and a filter envelope would have no effect.
    /// </summary>
    public static Instrument GlassPad() => new SubtractiveSynth
    {
        Wave = Waveform.Triangle, Unison = 3, DetuneCents = 9, Cutoff = 3000, KeyTrack = 0.0,
        FilterEnvOctaves = 0, AmpEnv = new Envelope(0.6, 1.5, 0.8, 1.4),
    };

    /// <summary>
    /// The delay of 0.22 holds the vibrato back, so short notes stay plain and long ones start to
    /// sing. Pass vibrato 0 for a steady pitch.
    /// </summary>
    public static Instrument SawLead(double cutoff = 1800, double vibrato = 0.18) => new SubtractiveSynth
    {
        Wave = Waveform.Saw, Unison = 3, DetuneCents = 10, Cutoff = cutoff, KeyTrack = 0.6, Resonance = 0.25,
        FilterEnvOctaves = 1.5, FilterEnv = new Envelope(0.004, 0.35, 0.35, 0.2),
        AmpEnv = new Envelope(0.006, 0.4, 0.75, 0.16), VibratoSemitones = vibrato, VibratoHz = 5.6, VibratoDelay = 0.22,
    };

    public static Instrument SquareLead(double cutoff = 2400) => new SubtractiveSynth
    {
        Wave = Waveform.Square, Unison = 2, DetuneCents = 6, Cutoff = cutoff, KeyTrack = 0.5, Resonance = 0.15,
        FilterEnvOctaves = 1.0, AmpEnv = new Envelope(0.004, 0.3, 0.7, 0.12), VibratoSemitones = 0.15,
    };

    public static Instrument ChipLead(Waveform wave = Waveform.Pulse25) => new SubtractiveSynth
    {
        Wave = wave, Filtered = false, CrushLevels = 12, AmpEnv = new Envelope(0.001, 0.25, 0.65, 0.03),
        VibratoSemitones = 0.25, VibratoHz = 6.5, VibratoDelay = 0.15,
    };

    /// <summary>
    /// The decay knob shortens both envelopes. The filter gets 0.6 of it, 0.168 by default, so the
    /// brightness fades before the volume. The zero sustain lets a held note die away.
    /// </summary>
    public static Instrument Pluck(double cutoff = 700, double decay = 0.28) => new SubtractiveSynth
    {
        Wave = Waveform.Saw, Unison = 2, DetuneCents = 8, Cutoff = cutoff, KeyTrack = 0.5, Resonance = 0.3,
        FilterEnvOctaves = 3.2, FilterEnv = Envelope.Pluck(decay * 0.6),
        AmpEnv = new Envelope(0.002, decay, 0.0, 0.1),
    };

    /// <summary>
    /// Keeps a sustain of 0.2 where Pluck has none, so held chords remain faintly audible.
    /// </summary>
    public static Instrument Stab() => new SubtractiveSynth
    {
        Wave = Waveform.Square, Unison = 3, DetuneCents = 12, Cutoff = 900, KeyTrack = 0.3, Resonance = 0.35,
        FilterEnvOctaves = 2.5, FilterEnv = Envelope.Pluck(0.18), AmpEnv = new Envelope(0.002, 0.25, 0.2, 0.1),
    };

    public static Instrument ElectricPiano() => new FmKeys { Ratio = 1.0, Index = 1.6, IndexDecay = 0.5, Tine = 0.12 };

    /// <summary>
    /// A ratio of 3.5 is not a whole number, so the overtones fall outside the harmonic series and
    /// sound metallic; ElectricPiano stays harmonic with 1.0.
    /// </summary>
    public static Instrument Bell() => new FmKeys
    {
        Ratio = 3.5, Index = 2.2, IndexDecay = 0.9, AmpEnv = new Envelope(0.002, 2.2, 0.0, 0.8), Tine = 0,
    };

    /// <summary>
    /// Takes no knobs; the length and loudness of the swell come from the note that Composer.Riser
    /// adds.
    /// </summary>
    public static Instrument Riser() => new Synth.Riser();
}
