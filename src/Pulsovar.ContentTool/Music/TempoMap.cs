/*
 * Converts between beats and seconds for a song whose tempo changes in steps. The constructor
 * works out once at what second each section starts; the conversions then find the section in
 * force and go on linearly from its start.
 */
namespace Pulsovar.ContentTool.Music;

/// <summary>A tempo section: from <see cref="StartBeat"/> on, the song runs at <see cref="Bpm"/>.</summary>
public readonly record struct TempoSection(double StartBeat, double Bpm);

/// <summary>Piecewise-constant tempo; converts beats to seconds and back.</summary>
public sealed class TempoMap
{
    private readonly TempoSection[] _sections;
    private readonly double[] _startSeconds;

    /// <summary>
    /// Sections must come in ascending StartBeat order, since each start time adds to the one
    /// before. With (0, 120) and (8, 60), the second starts at 8 * 60 / 120 = 4 s. The array is
    /// kept, not copied, so changing it later would leave the start times stale.
    /// </summary>
    public TempoMap(params TempoSection[] sections)
    {
        if (sections.Length == 0 || sections[0].StartBeat != 0)
            throw new ArgumentException("a tempo map starts with a section at beat 0");
        _sections = sections;
        _startSeconds = new double[sections.Length];
        for (int i = 1; i < sections.Length; i++)
        {
            double beats = sections[i].StartBeat - sections[i - 1].StartBeat;
            _startSeconds[i] = _startSeconds[i - 1] + beats * 60.0 / sections[i - 1].Bpm;
        }
    }

    public static TempoMap Constant(double bpm) => new(new TempoSection(0, bpm));

    public IReadOnlyList<TempoSection> Sections => _sections;

    public double SectionStartSeconds(int index) => _startSeconds[index];

    /// <summary>
    /// With those sections, beat 10 gives 4 + 2 * 60 / 60 = 6 s.
    /// </summary>
    public double SecondsAt(double beat)
    {
        int i = SectionIndexAtBeat(beat);
        return _startSeconds[i] + (beat - _sections[i].StartBeat) * 60.0 / _sections[i].Bpm;
    }

    public double BeatAt(double seconds)
    {
        int index = 0;
        // The last match wins; the 1e-9 slack lets a time rounded just below a boundary count as
        // the new section.
        for (int i = 1; i < _sections.Length; i++)
            if (seconds >= _startSeconds[i] - 1e-9) index = i;
        return _sections[index].StartBeat + (seconds - _startSeconds[index]) * _sections[index].Bpm / 60.0;
    }

    public double BpmAtBeat(double beat) => _sections[SectionIndexAtBeat(beat)].Bpm;

    public double MaxBpm => _sections.Max(s => s.Bpm);
    public double MinBpm => _sections.Min(s => s.Bpm);

    private int SectionIndexAtBeat(double beat)
    {
        int index = 0;
        for (int i = 1; i < _sections.Length; i++)
            if (beat >= _sections[i].StartBeat - 1e-9) index = i;
        return index;
    }
}
