namespace Pulsovar.Game.Gameplay;

/// <summary>What the play rules ask the scene to show.</summary>
public enum PlayEffectKind
{
    /// <summary>Plays a lane effect from its start (hidden and shown again).</summary>
    Restart,
    /// <summary>Shows a lane effect.</summary>
    Show,
    /// <summary>Hides a lane effect.</summary>
    Hide,
    /// <summary>Hides a note's object: it has left the play.</summary>
    HideNote,
    /// <summary>Greys out a hold or mash note that was missed.</summary>
    GreyNote,
    /// <summary>A hold or mash note has become a note in progress: its head stays on the hit line.</summary>
    InProgress,
    /// <summary>A mash note's band narrows to <see cref="PlayEffect.Value"/> of its width.</summary>
    BandWidth,
    /// <summary>A mash note's hit counter shows its hits.</summary>
    MashHits,
    /// <summary>A hit sound, <see cref="PlayEffect.Cue"/>.</summary>
    Sound,
}
