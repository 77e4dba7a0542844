namespace Pulsovar.Game.TestTools;

/// <summary>What a chart check plays and how.</summary>
public sealed class ChartCheckOptions
{
    /// <summary>A chart file to play; or <see cref="Song"/> and <see cref="Level"/> for one of the game's own charts.</summary>
    public string? Play { get; init; }
    public string? Song { get; init; }
    public int? Level { get; init; }
    /// <summary>Audio file to play; without it a silent clip two seconds longer than the chart.</summary>
    public string? Music { get; init; }
    public float? Offset { get; init; }
    public float? Speed { get; init; }
    public bool Auto { get; init; }
    /// <summary>A touch replay file ("t,finger,x,y,phase" lines) played instead of auto play.</summary>
    public string? Touches { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public bool Debug { get; init; }
}
