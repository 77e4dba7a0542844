/*
 * Translates compact musical descriptions into timed notes on tracks. Patterns pass through Clean,
 * each step becomes a beat position counted from the start of the song, and the pitch comes from
 * the key and a progression of scale degrees. Chords and arpeggios go through Voice to stay near a
 * centre pitch. Drums and Bass let a pattern run on over several bars, while Chords starts its
 * rhythm again in each bar. Song and Rng are shared by the calls, so notes add up and random
 * choices depend on call order.
 */
namespace Pulsovar.ContentTool.Music;

/// <summary>
/// Writing helpers for song descriptions: step patterns for drums, chord and bass rhythms over a
/// progression, arpeggios and risers. Patterns are strings, one character per step:
/// 'X' accent, 'x' hit, 'o' ghost, '-' hold the previous note, '.' rest, '|' ignored (bar marks).
/// </summary>
public sealed partial class Composer(Song song, Key key, int seed)
{
    public Song Song { get; } = song;
    public Key Key { get; } = key;
    /// <summary>
    /// Seeded, so the same calls in the same order give the same song. An extra draw anywhere
    /// changes the random choices after it.
    /// </summary>
    public Random Rng { get; } = new(seed);

    public double BarBeat(int bar) => bar * (double)Song.BeatsPerBar;

    public void Section(string name, int startBar, int bars, double energy) =>
        Song.Sections.Add(new Section(name, startBar, bars, energy));

    /// <summary>
    /// The pattern repeats from fromBar on, whatever its length: at 16 steps to the bar, 32
    /// characters make a two-bar groove. It needs at least one step once cleaned. A '-' has no
    /// velocity and so acts as a rest, because drum notes last a single step.
    /// </summary>
    public void Drums(Track track, string pattern, int fromBar, int bars, double pitch = 60, double velocity = 1.0, int stepsPerBar = 16)
    {
        string steps = Clean(pattern);
        double stepBeats = Song.BeatsPerBar / (double)stepsPerBar;
        int totalSteps = bars * stepsPerBar;
        for (int s = 0; s < totalSteps; s++)
        {
            char c = steps[s % steps.Length];
            double v = HitVelocity(c);
            if (v <= 0) continue;
            track.Add(BarBeat(fromBar) + s * stepBeats, stepBeats, pitch, v * velocity);
        }
    }

    public void Hit(Track track, int bar, double beatInBar = 0, double length = 1, double pitch = 60, double velocity = 1.0) =>
        track.Add(BarBeat(bar) + beatInBar, length, pitch, velocity);

    /// <summary>Chord of the progression that sounds at a bar, counted from the start of a passage.</summary>
    public static int ChordAt(int[] progression, int barInPassage, int barsPerChord) =>
        progression[(barInPassage / barsPerChord) % progression.Length];

    /// <summary>
    /// The length of the rhythm sets the grid, up to 16 steps to the bar: 8 characters in four
    /// beats are half a beat each. Anything after step 16 is ignored.
    /// </summary>
    public void Chords(Track track, int[] progression, int fromBar, int bars, string rhythm, int octave = 0,
        int notes = 3, int barsPerChord = 1, double velocity = 0.8)
    {
        string steps = Clean(rhythm);
        int center = Key.Tonic + 12 * octave + 4;
        for (int b = 0; b < bars; b++)
        {
            int[] pitches = Voice(Key.Chord(ChordAt(progression, b, barsPerChord), notes), center);
            ForEachNote(steps, fromBar + b, (beat, length, v) =>
            {
                foreach (int p in pitches) track.Add(beat, length, p, v * velocity);
            });
        }
    }

    /// <summary>Bass rhythm over the progression: 'x' root, 'o' octave up, '5' fifth, '3' third, '7' seventh below.</summary>
    public void Bass(Track track, int[] progression, int fromBar, int bars, string rhythm, int octave = -2,
        int barsPerChord = 1, double velocity = 1.0)
    {
        string steps = Clean(rhythm);
        // A longer rhythm still uses 16 steps to the bar but carries on into the next one, so 32
        // characters span two bars.
        int stepsPerBar = Math.Min(steps.Length, 16);
        double stepBeats = Song.BeatsPerBar / (double)stepsPerBar;
        for (int b = 0; b < bars; b++)
        {
            int degree = ChordAt(progression, b, barsPerChord);
            // The loops below fold the root into the twelve semitones from 5 below to 6 above the
            // tonic of the chosen octave. With the tonic at 60 and octave -2, that is 31 to 42, so
            // a root of 67 first becomes 43 and then 31.
            int root = Key.Pitch(degree) + 12 * octave;
            while (root < Key.Tonic + 12 * octave - 5) root += 12;
            while (root > Key.Tonic + 12 * octave + 6) root -= 12;
            for (int s = 0; s < stepsPerBar; s++)
            {
                char c = steps[(b * stepsPerBar + s) % steps.Length];
                // Thirds and fifths are measured between scale degrees, so they come out major or
                // minor as the key demands. '7' goes down by the distance between the chord's
                // seventh and its octave, which puts it just under the root.
                int? pitch = c switch
                {
                    'x' or 'X' => root,
                    'o' => root + 12,
                    '5' => root + (Key.Pitch(degree + 4) - Key.Pitch(degree)),
                    '3' => root + (Key.Pitch(degree + 2) - Key.Pitch(degree)),
                    '7' => root - (Key.Pitch(degree + 7) - Key.Pitch(degree + 6)),
                    _ => null,
                };
                // Rests and '-' make no note of their own; a '-' only lengthens the note before
                // it, and only within the bar.
                if (pitch is null) continue;
                int hold = 1;
                while (s + hold < stepsPerBar && steps[(b * stepsPerBar + s + hold) % steps.Length] == '-') hold++;
                track.Add(BarBeat(fromBar + b) + s * stepBeats, hold * stepBeats * 0.92, pitch.Value, (c == 'X' ? 1.0 : 0.85) * velocity);
            }
        }
    }

    /// <summary>Broken chords: shape "up", "down", "updown" or "random", one note per step.</summary>
    public void Arp(Track track, int[] progression, int fromBar, int bars, int stepsPerBar, string shape,
        int octave = 1, int barsPerChord = 1, double velocity = 0.7, double gate = 0.6)
    {
        double stepBeats = Song.BeatsPerBar / (double)stepsPerBar;
        int center = Key.Tonic + 12 * octave + 4;
        for (int b = 0; b < bars; b++)
        {
            int[] chord = Voice(Key.Chord(ChordAt(progression, b, barsPerChord), 3), center);
            // Adds the lowest tone an octave higher, so a triad gives a run of four notes. The run
            // starts again in each bar.
            int[] run = [.. chord, chord[0] + 12];
            for (int s = 0; s < stepsPerBar; s++)
            {
                // An unknown shape falls to the last case and plays upward. "random" draws from
                // the shared Rng on each step.
                int index = shape switch
                {
                    "down" => run.Length - 1 - s % run.Length,
                    "updown" => PingPongIndex(s, run.Length),
                    "random" => Rng.Next(run.Length),
                    _ => s % run.Length,
                };
                double accent = s % 4 == 0 ? 1.0 : 0.8;
                track.Add(BarBeat(fromBar + b) + s * stepBeats, stepBeats * gate, run[index], velocity * accent);
            }
        }
    }

    /// <summary>A noise swell over the given bars, ending just before the next downbeat.</summary>
    public void Riser(Track track, int fromBar, int bars, double velocity = 0.5) =>
        track.Add(BarBeat(fromBar), bars * Song.BeatsPerBar - 0.25, Key.Tonic, velocity);

    /// <summary>The closing hit on the downbeat after the last bar: drums once, a tonic chord, the root, the tonic on top.</summary>
    public void Finish(params Track[] tracks)
    {
        double beat = Song.EndBeat;
        foreach (var track in tracks)
        {
            // The role decides the part a track plays at the end; a role not named here is treated
            // as a drum and gets one hit at pitch 60.
            switch (track.Role)
            {
                case Role.Pad or Role.Chord:
                    foreach (int p in Voice(Key.Chord(1, 3), Key.Tonic + 4)) track.Add(beat, 3, p, 0.8);
                    break;
                case Role.Bass:
                    track.Add(beat, 3, Key.Tonic - 24, 1.0);
                    break;
                case Role.Lead or Role.Arp:
                    track.Add(beat, 3, Key.Pitch(8), 0.8);
                    break;
                default:
                    track.Add(beat, 1, 60, 1.0);
                    break;
            }
        }
    }

    /// <summary>Places chord tones around a centre pitch so consecutive chords move little.</summary>
    public static int[] Voice(int[] chord, int center)
    {
        // Moves each tone by octaves until it is within 6 semitones of the centre: around 64,
        // pitch 55 becomes 67. Tones that land on the same pitch are merged, so the result can be
        // shorter than the chord. The ascending order matters to Arp, which takes the first entry
        // as the lowest.
        var voiced = chord.Select(p =>
        {
            int q = p;
            while (q < center - 6) q += 12;
            while (q > center + 6) q -= 12;
            return q;
        }).Distinct().Order().ToArray();
        return voiced;
    }

    /// <summary>
    /// Goes up and back without repeating the ends: length 4 has a period of 6 and gives 0, 1, 2,
    /// 3, 2, 1. Length must be at least 2, or the period is zero.
    /// </summary>
    private static int PingPongIndex(int step, int length)
    {
        int period = 2 * length - 2;
        int k = step % period;
        return k < length ? k : period - k;
    }

    /// <summary>
    /// Passes on beat, length and velocity for each hit in one bar. A note grows over the '-' steps
    /// after it but stops at the bar line, and the factor 0.95 leaves a small gap before the next.
    /// </summary>
    private void ForEachNote(string steps, int bar, Action<double, double, double> emit)
    {
        int stepsPerBar = Math.Min(steps.Length, 16);
        double stepBeats = Song.BeatsPerBar / (double)stepsPerBar;
        for (int s = 0; s < stepsPerBar; s++)
        {
            double v = HitVelocity(steps[s]);
            if (v <= 0) continue;
            int hold = 1;
            while (s + hold < stepsPerBar && steps[s + hold] == '-') hold++;
            emit(BarBeat(bar) + s * stepBeats, hold * stepBeats * 0.95, v);
        }
    }

    /// <summary>
    /// Zero means silence, and callers skip the step. Characters without a level, '-' and '.' among
    /// them, end up here too.
    /// </summary>
    private static double HitVelocity(char c) => c switch
    {
        'X' => 1.0,
        'x' => 0.82,
        'o' => 0.45,
        _ => 0,
    };

    /// <summary>
    /// Bar marks and spaces must go before the steps are counted, or each would take up a step and
    /// shift the rest.
    /// </summary>
    private static string Clean(string pattern) => pattern.Replace("|", "").Replace(" ", "");
}
