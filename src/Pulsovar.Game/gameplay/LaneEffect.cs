namespace Pulsovar.Game.Gameplay;

/// <summary>The per-lane effect objects of the play scene, by role.</summary>
public enum LaneEffect
{
    Perfect,
    Great,
    Good,
    Bad,
    Miss,
    Long,
    Mash,
    MashHit,
    MashHitCount,
}
