namespace Pulsovar.ContentTool.Charts;

/// <summary>Level numbers on 1 to 15 from how busy a chart is.</summary>
public static class LevelRating
{
    /// <summary>Weighted notes per second over the playing time: long notes and chords weigh more.</summary>
    public static double Density(IReadOnlyList<ChartNote> notes)
    {
        if (notes.Count < 2) return notes.Count;
        double span = (notes[^1].TimeMs - notes[0].TimeMs) / 1000.0;
        double weight = 0;
        foreach (var group in notes.GroupBy(n => n.TimeMs))
        {
            foreach (var n in group)
                weight += n.Kind switch { NoteKind.Hold => 1.4, NoteKind.Mash => 2.5, _ => n.IsOuter ? 1.2 : 1.0 };
            weight += 0.3 * (group.Count() - 1);
        }
        return weight / Math.Max(span, 1.0);
    }

    public static int Level(IReadOnlyList<ChartNote> notes) =>
        Math.Clamp((int)Math.Round(0.4 + 2.15 * Density(notes)), 1, 15);

    /// <summary>Levels of one song's three charts, made strictly increasing from Easy to Hard.</summary>
    public static int[] Levels(IReadOnlyList<ChartNote>[] charts)
    {
        var levels = charts.Select(Level).ToArray();
        for (int d = 1; d < levels.Length; d++)
            if (levels[d] <= levels[d - 1]) levels[d] = levels[d - 1] + 1;
        for (int d = levels.Length - 1; d >= 0; d--)
        {
            if (levels[d] > 15 - (levels.Length - 1 - d)) levels[d] = 15 - (levels.Length - 1 - d);
        }
        return levels;
    }
}
