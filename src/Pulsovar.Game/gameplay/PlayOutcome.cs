namespace Pulsovar.Game.Gameplay;

/// <summary>
/// What a finished play hands to the result screen beside the shared game state's counts: the same play
/// afresh for a retry, and the timing of its hits for the offset proposal.
/// </summary>
public sealed record PlayOutcome(PlayRequest Retry, HitErrorSummary Timing);
