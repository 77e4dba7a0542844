namespace Pulsovar.Game.Gameplay;

/// <summary>What the chart reader takes from one chart text: the tempo sections and the notes in file order.</summary>
public sealed class ChartData
{
    /// <summary>Tempo of each section in beats per minute, in file order.</summary>
    public List<float> Bpm { get; } = new();

    /// <summary>Start of each section in milliseconds as written (the timing offset is not added).</summary>
    public List<float> Offset { get; } = new();

    /// <summary>Line number (from 0) of the timing points header.</summary>
    public int TimigIndex { get; internal set; }

    /// <summary>Line number (from 0) of the hit objects header.</summary>
    public int HitobjIndex { get; internal set; }

    /// <summary>Every hit object line that was read, in file order; every record is filled.</summary>
    public BeatMap[] Notes { get; internal set; } = [];

    public int NormalNotesNum { get; internal set; }
    public int LongNotesNum { get; internal set; }
    public int MashNotesNum { get; internal set; }

    /// <summary>Hit object and timing point lines left out because a number in them did not read.</summary>
    public List<SkippedLine> SkippedLines { get; } = new();

    /// <summary>The latest note time or end time in seconds, timing offset included, in double precision (0 without notes).</summary>
    public double LastSeconds { get; internal set; }

    internal void Skip(int lineIndex, string field) => SkippedLines.Add(new SkippedLine(lineIndex + 1, field));

    /// <summary>Judgements the chart yields: one per tap, two (head and end) per hold and mash note.</summary>
    public int MaxCombo => ScoreRules.MaxCombo(NormalNotesNum, LongNotesNum, MashNotesNum);
}

