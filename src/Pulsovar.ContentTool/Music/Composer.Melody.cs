/*
 * Makes tunes out of short random motifs that come back in a set form. Melody goes through the
 * form letter by letter, gets each motif from MotifFor, fits its notes to the chords and adds them
 * to the track. MotifFor calls MakeMotif only the first time a style and letter are asked for. New
 * motifs draw from the composer's shared Rng, so the order of Melody calls affects which tunes
 * come out.
 */
namespace Pulsovar.ContentTool.Music;

/// <summary>
/// How a song's tunes are shaped: rhythm cells of one bar ('x' onset, '-' hold, '.' rest) and the
/// range in scale degrees (1 = tonic, 8 = tonic an octave up).
/// </summary>
public sealed record MelodyStyle(string[] Cells, int Low, int High, int MotifBars = 2, double LeapChance = 0.25);

public sealed partial class Composer
{
    /// <summary>
    /// Step and Length are in sixteenths of a bar, with Step counted from the start of the motif:
    /// step 20 is a quarter of the way into its second bar.
    /// </summary>
    private readonly record struct MotifNote(int Step, int Length, int Degree);

    /// <summary>
    /// The style is compared as a record, but its Cells array by reference. Reuse the same array to
    /// get a tune back; an equal copy makes a new one.
    /// </summary>
    private readonly Dictionary<(MelodyStyle, char), List<MotifNote>> _motifs = [];

    /// <summary>
    /// A tune over the progression, built from motifs in the given form ("ABAC": A, then B, A again,
    /// then B with a cadence). Motifs are remembered per style, so a chorus returns with the same tune.
    /// Notes on a beat are pulled onto a tone of the chord that sounds there.
    /// </summary>
    public void Melody(Track track, int[] progression, int fromBar, int bars, MelodyStyle style,
        string form = "ABAC", int barsPerChord = 1, int octave = 0, double velocity = 0.9)
    {
        int stepsPerBar = 16;
        // A bar has 16 steps in any metre, so a step is 0.25 beat with four beats to the bar and
        // 0.1875 with three.
        double stepBeats = Song.BeatsPerBar / (double)stepsPerBar;
        int unitBars = style.MotifBars;
        for (int unit = 0; unit * unitBars < bars; unit++)
        {
            char letter = form[unit % form.Length];
            var notes = MotifFor(style, letter);
            bool cadence = letter == 'C';
            int shift = letter == 'D' ? 2 : 0;
            for (int n = 0; n < notes.Count; n++)
            {
                var note = notes[n];
                int barInPassage = unit * unitBars + note.Step / stepsPerBar;
                // The last motif may reach past the passage. Its remaining notes are dropped, and
                // a cadence note among them goes too.
                if (barInPassage >= bars) break;
                int chordRoot = ChordAt(progression, barInPassage, barsPerChord);
                int degree = note.Degree + shift;
                int length = note.Length;
                bool last = n == notes.Count - 1;
                if (cadence && last)
                {
                    // The closing note lands on the chord root and rings to the end of the motif:
                    // in two bars, a note at step 24 lasts 32 - 24 = 8 steps.
                    degree = NearestChordTone(degree, chordRoot, exactRoot: true);
                    length = Math.Max(length, stepsPerBar * unitBars - note.Step % (stepsPerBar * unitBars));
                }
                else if (note.Step % 4 == 0)
                {
                    degree = NearestChordTone(degree, chordRoot, exactRoot: false);
                }
                int endStep = Math.Min(note.Step + length, stepsPerBar * unitBars);
                double beat = BarBeat(fromBar + unit * unitBars) + note.Step * stepBeats;
                double lengthBeats = (endStep - note.Step) * stepBeats * 0.94;
                double accent = note.Step % 8 == 0 ? 1.0 : 0.85;
                track.Add(beat, lengthBeats, Key.Pitch(degree) + 12 * octave, velocity * accent);
            }
        }
    }

    private List<MotifNote> MotifFor(MelodyStyle style, char letter)
    {
        // C is B with a cadence and D is A moved up two degrees, so each pair shares one stored
        // motif and Melody applies the difference.
        char baseLetter = letter switch { 'C' => 'B', 'D' => 'A', _ => letter };
        if (_motifs.TryGetValue((style, baseLetter), out var known)) return known;
        var motif = MakeMotif(style);
        _motifs[(style, baseLetter)] = motif;
        return motif;
    }

    private List<MotifNote> MakeMotif(MelodyStyle style)
    {
        var notes = new List<MotifNote>();
        int degree = (style.Low + style.High) / 2;
        for (int bar = 0; bar < style.MotifBars; bar++)
        {
            string cell = style.Cells[Rng.Next(style.Cells.Length)].Replace("|", "");
            int steps = cell.Length;
            // Stretches a cell to 16 steps: with 8 characters, each counts as 2. The division is
            // whole, so a cell fills its bar only if its length divides 16.
            int scale = 16 / steps;
            for (int s = 0; s < steps; s++)
            {
                if (cell[s] != 'x') continue;
                int hold = 1;
                while (s + hold < steps && cell[s + hold] == '-') hold++;
                degree = NextDegree(degree, style);
                notes.Add(new MotifNote(bar * 16 + s * scale, hold * scale, degree));
            }
        }
        return notes;
    }

    /// <summary>
    /// With the default LeapChance of 0.25, a quarter of the moves leap 2 to 4 degrees, 60% go to a
    /// neighbour and 15% repeat the note. A move past the range is mirrored back: with Low at 1, a
    /// move to -1 becomes 3. The clamp covers ranges too narrow for the mirror.
    /// </summary>
    private int NextDegree(int degree, MelodyStyle style)
    {
        double roll = Rng.NextDouble();
        int move = roll < style.LeapChance
            ? (Rng.Next(2) == 0 ? -1 : 1) * Rng.Next(2, 5)
            : roll < 0.85 ? (Rng.Next(2) == 0 ? -1 : 1) : 0;
        int next = degree + move;
        if (next < style.Low) next = style.Low + (style.Low - next);
        if (next > style.High) next = style.High - (next - style.High);
        return Math.Clamp(next, style.Low, style.High);
    }

    /// <summary>
    /// Searches outward and tries the lower side first, so ties go down. Over root 1, degree 4
    /// becomes 3, the chord's third; with exactRoot, degree 6 becomes 8. The result may lie outside
    /// the style's range.
    /// </summary>
    private static int NearestChordTone(int degree, int chordRoot, bool exactRoot)
    {
        for (int distance = 0; distance < 7; distance++)
        {
            foreach (int candidate in new[] { degree - distance, degree + distance })
            {
                // The second modulo keeps degrees below the root in 0 to 6, since % in C# can give
                // a negative result.
                int relative = ((candidate - chordRoot) % 7 + 7) % 7;
                if (exactRoot ? relative == 0 : relative is 0 or 2 or 4) return candidate;
            }
        }
        return degree;
    }
}
