namespace Pulsovar.ContentTool.Charts;

public enum NoteKind { Tap, Hold, Mash }

/// <summary>A chart note in whole milliseconds of music time; <see cref="EndMs"/> is 0 for taps.</summary>
public readonly record struct ChartNote(int TimeMs, int EndMs, int Lane, NoteKind Kind)
{
    public bool IsLong => Kind != NoteKind.Tap;
    public bool IsOuter => Lane is 0 or 7;
}

public static class Difficulty
{
    public const int Easy = 0, Normal = 1, Hard = 2;
    public static readonly string[] Names = ["Easy", "Normal", "Hard"];
}
