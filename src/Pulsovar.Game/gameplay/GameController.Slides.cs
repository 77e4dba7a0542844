namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>
    /// Judges a note that a moving finger reaches: an outer-lane tap, or the head of a hold or mash note.
    /// The moment that counts is the finger's landing when that was closer to the note's time, else its
    /// arrival (now, or the stamp of a key press, which lands and arrives at once).
    /// </summary>
    public bool JudgeSlide(BeatMap noteTmp)
    {
        var delta = Judgement.SlideError(touchTime[touch.fingerId], TouchMoment, noteTmp.time, out var lateness);
        if (!JudgeLane(noteTmp)) return false;
        var code = Judgement.OfSlide(delta, lateness);
        if (code == Judgement.None) return false;
        hitErrors.Add(TouchMoment, lateness, code);

        if (noteTmp.type == NoteType.Tap)
        {
            Settle(noteTmp, code);
            return true;
        }

        // A head counts at once; the note stays visible and goes on as a note in progress.
        hitSounds?.Play(code);
        hitSounds?.Play(noteTmp.type == NoteType.Mash ? HitCue.Mash : HitCue.Hold);
        Restart(EffectsOf(code), noteTmp.lane);
        Activate(LongEffect, noteTmp.lane);
        Count(code);
        SetComboDisplay();
        noteTmp.judge = code;
        PushInProgress(noteTmp);
        return true;
    }

    // A hold or mash note joins the notes in progress once, whichever comes first: its head judged or its head time passed.
    private void PushInProgress(BeatMap note)
    {
        var system = LongSystemOf(note);
        if (system != null)
        {
            if (system.pushed) return;
            system.pushed = true;
        }
        else if (LongNotesQue.Contains(note))
        {
            return;
        }
        LongNotesQue.Add(note);
    }
}
