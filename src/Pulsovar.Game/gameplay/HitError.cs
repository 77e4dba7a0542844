namespace Pulsovar.Game.Gameplay;

/// <summary>One judged hit: when it happened, how far from the note's time (positive: late) and its judgement.</summary>
public readonly record struct HitError(float musicTime, float error, int judgement);
