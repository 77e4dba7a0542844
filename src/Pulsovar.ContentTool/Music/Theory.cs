namespace Pulsovar.ContentTool.Music;

public static class Scales
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    public static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];
}

/// <summary>A key: tonic as MIDI number plus a seven-note scale. Degrees count from 1 and may run past 7.</summary>
public sealed record Key(int Tonic, int[] Scale)
{
    public int Pitch(int degree)
    {
        int zeroBased = degree - 1;
        int octave = (int)Math.Floor(zeroBased / 7.0);
        int step = zeroBased - octave * 7;
        return Tonic + Scale[step] + 12 * octave;
    }

    /// <summary>Stacked thirds on a degree: 3 notes for a triad, 4 for a seventh chord.</summary>
    public int[] Chord(int degree, int notes = 3) =>
        Enumerable.Range(0, notes).Select(k => Pitch(degree + 2 * k)).ToArray();

    /// <summary>Nearest scale degree at or below a pitch, for walking melodies.</summary>
    public int DegreeAtOrBelow(int pitch)
    {
        int degree = 1 + 7 * (int)Math.Floor((pitch - Tonic) / 12.0);
        while (Pitch(degree + 1) <= pitch) degree++;
        while (Pitch(degree) > pitch) degree--;
        return degree;
    }
}
