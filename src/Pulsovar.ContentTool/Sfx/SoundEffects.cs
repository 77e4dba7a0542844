/*
 * Defines short game sounds as drawing callbacks over synth instruments. All yields one Asset per
 * sound, and the drawing happens only when that asset is rendered. Callbacks mix notes into a mono
 * buffer with times in seconds and MIDI pitches, then ShortSound applies the room, peak and width
 * given beside them. The two jingles share one builder that switches melody, tempo and chord.
 */
using Pulsovar.ContentTool.Art;
using Pulsovar.ContentTool.Music;
using Pulsovar.ContentTool.Synth;
using static Pulsovar.ContentTool.Sfx.ShortSound;

namespace Pulsovar.ContentTool.Sfx;

/// <summary>The sound effect bank (the eleven effects of the effect system), jingles and button sounds.</summary>
public static class SoundEffects
{
    public static IEnumerable<Asset> All()
    {
        // These three instruments are captured by several callbacks below, so changing a setting
        // here alters each sound that uses it.
        var blip = new SubtractiveSynth { Wave = Waveform.Square, Cutoff = 3000, FilterEnvOctaves = 1, AmpEnv = new Envelope(0.001, 0.08, 0, 0.04) };
        var bell = Presets.Bell();
        var pluck = Presets.Pluck(1500, 0.25);

        // Two plucks 70 ms apart, up seven semitones from 84 to 91. The back button mirrors this
        // by falling seven, from 84 to 77, a little softer.
        yield return Make("SE/ButtonGO", "button: go on / confirm", 0.45, b =>
        {
            Note(b, pluck, 0.0, 0.08, 84);
            Note(b, pluck, 0.07, 0.2, 91);
        });
        yield return Make("SE/ButtonBack", "button: back / cancel", 0.4, b =>
        {
            Note(b, pluck, 0.0, 0.08, 84, 0.8);
            Note(b, pluck, 0.07, 0.2, 77, 0.8);
        });
        yield return Make("SE/DJ", "outer-lane slide note hit: a short scratch", 0.3, b =>
        {
            // The generator is created inside the callback with a fixed seed, so each render
            // yields the same noise.
            var noise = new NoiseSource(7);
            var band = new StateVariableFilter();
            for (int i = 0; i < b.Length; i++)
            {
                double t = i * Dsp.Dt;
                // The cutoff falls from 5400 Hz towards 400 Hz and is about 2240 Hz after 50 ms.
                // Updating every 16 samples saves most of the tangent and exponential work. The
                // update at i = 0 is essential, because a new filter has all coefficients at zero.
                if ((i & 15) == 0) band.SetCutoff(5000 * Math.Exp(-t / 0.05) + 400, 0.6);
                b[i] += (float)(band.Process(noise.Next()).Band * Math.Exp(-t / 0.07) * 1.5);
            }
            Note(b, Presets.Kick(0.6), 0, 0.1, 36, 0.5);
        }, room: 0.1);
        // The judgement sounds step down with the result: the bell drops from 96 to 91, then a
        // plain blip at 79 and a low tom at 48 follow, with the peak easing from 0.6 to 0.5.
        yield return Make("SE/Perfect", "judgement Perfect", 0.35, b => { Note(b, bell, 0, 0.1, 96); Note(b, Presets.ClosedHat(), 0, 0.05, 60, 0.6); }, peak: 0.6);
        yield return Make("SE/Great", "judgement Great", 0.3, b => { Note(b, bell, 0, 0.1, 91, 0.85); Note(b, Presets.ClosedHat(), 0, 0.05, 60, 0.5); }, peak: 0.55);
        yield return Make("SE/Good", "judgement Good", 0.25, b => Note(b, blip, 0, 0.06, 79, 0.7), peak: 0.5);
        yield return Make("SE/Bad", "judgement Bad", 0.25, b => Note(b, new TomDrum(0.15, 0.3), 0, 0.1, 48, 0.8), peak: 0.5);
        // Two pads seven semitones apart form an open fifth. The notes last 0.5 s in a 0.7 s
        // buffer, which leaves 0.2 s for release and reverb.
        yield return Make("SE/Long", "hold note being held: a shimmer", 0.7, b =>
        {
            Note(b, Presets.GlassPad(), 0, 0.5, 84, 0.8);
            Note(b, Presets.GlassPad(), 0, 0.5, 91, 0.6);
        }, room: 0.4, peak: 0.5, width: 1.0);
        yield return Make("SE/MashLong", "mash note running: a buzzing gate", 0.8, b =>
        {
            // The wobble runs at 16 Hz, so the filter cycles about ten times during the 0.65 s
            // note; that makes the gating effect.
            var buzz = new SubtractiveSynth { Wave = Waveform.Saw, Unison = 3, DetuneCents = 20, Cutoff = 1200, WobbleOctaves = 2, WobbleHz = 16, AmpEnv = new Envelope(0.01, 0.3, 0.8, 0.1) };
            Note(b, buzz, 0, 0.65, 60, 0.9);
        }, room: 0.15, peak: 0.5);
        yield return Make("SE/MashHit", "one mash hit", 0.15, b => { Note(b, Presets.Clap(), 0, 0.05, 60, 0.8); Note(b, blip, 0, 0.03, 88, 0.5); }, room: 0.05, peak: 0.55);
        // A room of 0 skips the reverb, so nothing but the short noise tick is heard.
        yield return Make("SE/DryHit", "touch that hit no note", 0.12, b => Note(b, new HiHat(0.03, 3000, metallic: false), 0, 0.03, 60, 0.7), room: 0, peak: 0.4);

        yield return Make("SE/ButtonSelect", "button: a song or item selected", 0.2, b => Note(b, blip, 0, 0.05, 88, 0.8), peak: 0.5);
        yield return Make("SE/ButtonSwitch", "button: difficulty or option switched", 0.3, b =>
        {
            Note(b, blip, 0, 0.05, 81, 0.7);
            Note(b, blip, 0.08, 0.05, 88, 0.7);
        }, peak: 0.5);
        yield return Make("SE/JingleStart", "jingle when a song is started", 1.8, Jingle(rising: true), room: 0.35, peak: 0.75, width: 0.6);
        yield return Make("SE/JingleEnd", "jingle at the end of a song", 2.4, Jingle(rising: false), room: 0.4, peak: 0.75, width: 0.6);
    }

    /// <summary>
    /// Returns a callback rather than drawing at once, which fits the draw parameter of Make. The
    /// flag is fixed when the callback is created.
    /// </summary>
    private static Action<float[]> Jingle(bool rising) => b =>
    {
        var lead = Presets.SawLead(2600, 0.1);
        var pad = Presets.WarmPad(1800, 0.05);
        int[] melody = rising ? [72, 76, 79, 84] : [84, 79, 81, 77, 79, 72];
        double step = rising ? 0.11 : 0.16;
        // Notes fill 90% of a step to stay separate, while the last one rings for 0.7 s. Each gets
        // its own seed.
        for (int k = 0; k < melody.Length; k++)
            Note(b, lead, k * step, k == melody.Length - 1 ? 0.7 : step * 0.9, melody[k], 0.8, k + 1);
        // This is the start of the last melody note, so chord, crash and kick land on it together:
        // 3 * 0.11 = 0.33 s rising, 5 * 0.16 = 0.8 s falling.
        double chordAt = melody.Length * step - step;
        // Both chords keep 60 and 72 as outer notes; the rising jingle has C major inside them,
        // the falling one F major over C.
        foreach (int p in rising ? new[] { 60, 64, 67, 72 } : new[] { 60, 65, 69, 72 })
            Note(b, pad, chordAt, 0.8, p, 0.6, p);
        Note(b, Presets.Crash(), chordAt, 0.5, 60, 0.5);
        Note(b, Presets.Kick(1.0), chordAt, 0.2, 36, 0.8);
    };
}
