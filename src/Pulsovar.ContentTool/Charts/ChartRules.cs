namespace Pulsovar.ContentTool.Charts;

/// <summary>What every chart we ship must satisfy; the tool refuses to write a chart that breaks a rule.</summary>
public static class ChartRules
{
    /// <summary>Free time a lane needs after a hold or mash note ends before the next note starts there.</summary>
    public const int LaneRestMs = 100;
    public const int MinMashMs = 1000;

    public static IReadOnlyList<string> Check(IReadOnlyList<ChartNote> notes, int difficulty)
    {
        var problems = new List<string>();
        if (notes.Count == 0) problems.Add("chart has no notes");
        var laneFreeAt = new int[8];
        Array.Fill(laneFreeAt, int.MinValue);
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (n.Lane is < 0 or > 7) problems.Add($"note {i}: lane {n.Lane} out of range");
            if (i > 0 && n.TimeMs < notes[i - 1].TimeMs) problems.Add($"note {i}: time {n.TimeMs} before previous note");
            if (n.IsLong && n.EndMs <= n.TimeMs) problems.Add($"note {i}: ends before it starts");
            if (n.Kind == NoteKind.Mash && n.EndMs - n.TimeMs < MinMashMs) problems.Add($"note {i}: mash shorter than 1 s");
            if (difficulty == Difficulty.Easy && (n.IsLong || n.IsOuter)) problems.Add($"note {i}: Easy allows only inner taps");
            if (n.Lane is >= 0 and <= 7)
            {
                if (n.TimeMs < laneFreeAt[n.Lane]) problems.Add($"note {i}: lane {n.Lane} still busy at {n.TimeMs} ms");
                laneFreeAt[n.Lane] = n.IsLong ? n.EndMs + LaneRestMs : n.TimeMs + 1;
            }
        }
        int chordLimit = difficulty == Difficulty.Hard ? 3 : 2;
        foreach (var chord in notes.GroupBy(n => n.TimeMs).Where(g => g.Count() > chordLimit))
            problems.Add($"chord of {chord.Count()} notes at {chord.Key} ms");
        return problems;
    }
}
