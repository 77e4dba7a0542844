namespace Pulsovar.Game.Gameplay;

/// <summary>
/// What a finished play hands to the result screen beside the shared game state's counts: the same play
/// afresh for a retry, the timing of its hits for the offset proposal, and its touches to watch again.
/// </summary>
public sealed record PlayOutcome(PlayRequest Retry, HitErrorSummary Timing, string? Replay = null)
{
    /// <summary>The same play, driven by its recorded touches; null when nothing was recorded.</summary>
    public PlayRequest? WatchReplay()
    {
        if (Replay == null) return null;
        try
        {
            return Retry.Again() with { Replay = TouchReplaySource.Parse(Replay), Auto = false, KeepReplay = false };
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
