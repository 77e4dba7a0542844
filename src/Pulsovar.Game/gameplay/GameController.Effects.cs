using Pulsovar.Engine;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    // What the rules decided to show, shown and cleared at once; kept (with room for a busy frame) to avoid a list a frame.
    private readonly List<PlayEffect> effects = new(64);

    // Per note (by index): whether it has joined the notes in progress; it does so once.
    private bool[] inProgressOnce = [];

    /// <summary>Switches off the hold and mash effects of every lane that has no note in progress.</summary>
    public void EnableEffect()
    {
        PlayRules.EnableEffect(this, effects);
        ShowEffects();
    }

    /// <summary>True the first time a hold or mash note joins the notes in progress, false after.</summary>
    internal bool MarkInProgress(BeatMap note)
    {
        if (note.index >= 0 && note.index < inProgressOnce.Length)
        {
            if (inProgressOnce[note.index]) return false;
            inProgressOnce[note.index] = true;
            return true;
        }
        return !LongNotesQue.Contains(note);
    }

    private void ShowEffects()
    {
        for (var i = 0; i < effects.Count; i++) Show(effects[i]);
        effects.Clear();
        if (comboObj != null) comboObj.num = combo;
    }

    private void Show(in PlayEffect e)
    {
        switch (e.Kind)
        {
            case PlayEffectKind.Restart:
                // Showing an effect restarts its animation: off and on again in the same frame.
                if (EffectsOf(e.Effect)[e.Lane] is { } effect)
                {
                    effect.SetActive(false);
                    effect.SetActive(true);
                }
                break;
            case PlayEffectKind.Show:
                EffectsOf(e.Effect)[e.Lane]?.SetActive(true);
                break;
            case PlayEffectKind.Hide:
                EffectsOf(e.Effect)[e.Lane]?.SetActive(false);
                break;
            case PlayEffectKind.HideNote:
                e.Note?.obj?.SetActive(false);
                break;
            case PlayEffectKind.GreyNote:
                if (e.Note != null) LongSystemOf(e.Note)?.Miss();
                break;
            case PlayEffectKind.InProgress:
                if (e.Note != null && LongSystemOf(e.Note) is { } system) system.pushed = true;
                break;
            case PlayEffectKind.BandWidth:
                if (e.Note != null && LongSystemOf(e.Note) is { } band) band.mashTime = e.Value;
                break;
            case PlayEffectKind.Sound:
                hitSounds?.Play(e.Cue);
                break;
            case PlayEffectKind.MashHits:
                if (MashHitCount[e.Lane]?.GetComponentInChildren<NumSpriteSystem>(includeInactive: true) is { } counter)
                    counter.num = (int)e.Value;
                break;
        }
    }

    private GameObject?[] EffectsOf(LaneEffect effect) => effect switch
    {
        LaneEffect.Perfect => PerfectObj,
        LaneEffect.Great => GreatObj,
        LaneEffect.Good => GoodObj,
        LaneEffect.Bad => BadObj,
        LaneEffect.Miss => MissObj,
        LaneEffect.Long => LongEffect,
        LaneEffect.Mash => MashEffect,
        LaneEffect.MashHit => MashHitEffect,
        _ => MashHitCount,
    };
}
