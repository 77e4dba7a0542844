namespace Pulsovar.Game.Gameplay;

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
