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

/// <summary>One thing for the scene to show, as the rules decided it.</summary>
public readonly record struct PlayEffect(PlayEffectKind Kind, int Lane, LaneEffect Effect = LaneEffect.Perfect, BeatMap? Note = null,
    float Value = 0f, HitCue Cue = HitCue.Perfect)
{
    public static PlayEffect Sound(HitCue cue) => new(PlayEffectKind.Sound, -1, Cue: cue);

    /// <summary>The lane effect that shows a judgement.</summary>
    public static LaneEffect OfJudgement(int code) => code switch
    {
        Judgement.Perfect => LaneEffect.Perfect,
        Judgement.Great => LaneEffect.Great,
        Judgement.Good => LaneEffect.Good,
        Judgement.Bad => LaneEffect.Bad,
        _ => LaneEffect.Miss,
    };
}
