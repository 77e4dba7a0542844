using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>
    /// After the touches: notes that went by unjudged become Misses, hold and mash notes whose head time
    /// has passed join the notes in progress, mash notes time out or settle at their end.
    /// </summary>
    public void MissNotes()
    {
        for (var k = 0; k < beatMapQue.Count;)
        {
            var note = beatMapQue[k];
            if (note.type != NoteType.Tap && MusicTime - note.time > 0)
            {
                Activate(note.type == NoteType.Hold ? LongEffect : MashEffect, note.lane);
                PushInProgress(note);
            }
            if (MusicTime - note.time > Judgement.LateLimit)
            {
                if (note.type == NoteType.Mash)
                {
                    LongSystemOf(note)?.Miss();
                    note.judge = Judgement.Miss;
                }
                else if (note.type == NoteType.Tap)
                {
                    note.obj?.SetActive(false);
                }
                Activate(MissObj, note.lane);
                CountMiss();
                beatMapQue.RemoveAt(k);
                continue;
            }
            k++;
        }

        var frame = Time.deltaTime;
        for (var k = 0; k < LongNotesQue.Count;)
        {
            var note = LongNotesQue[k];
            if (note.type == NoteType.Hold)
            {
                if (MusicTime - note.timeEnd > Judgement.LateLimit)
                {
                    note.obj?.SetActive(false);
                    Deactivate(LongEffect, note.lane);
                    Activate(MissObj, note.lane);
                    CountMiss();
                    LongNotesQue.RemoveAt(k);
                    continue;
                }
                note.mashTime += frame;
            }
            else if (note.type == NoteType.Mash)
            {
                if (MashRules.HasTimedOut(note.mashTime, note.bpm))
                {
                    LongSystemOf(note)?.Miss();
                    note.judge = Judgement.Miss;
                    Deactivate(MashEffect, note.lane);
                }
                if (MusicTime - note.timeEnd > 0)
                {
                    SettleMash(note);
                    LongNotesQue.RemoveAt(k);
                    continue;
                }
                note.mashTime += frame;
                if (LongSystemOf(note) is { } system) system.mashTime = MashRules.BandWidth(note.mashTime, note.bpm);
            }
            k++;
        }
    }

    private void CountMiss()
    {
        miss++;
        combo = 0;
        SetComboDisplay();
    }

    // A mash note ends with its head's judgement again, or a Miss when it was missed or timed out.
    private void SettleMash(BeatMap note)
    {
        if (note.judge != Judgement.None)
        {
            Restart(EffectsOf(note.judge), note.lane);
            Count(note.judge);
        }
        SetComboDisplay();
        note.obj?.SetActive(false);
        Deactivate(MashEffect, note.lane);
        Deactivate(MashHitCount, note.lane);
    }

    /// <summary>Plays every note with a Perfect at its time, in place of the touches and the sweep.</summary>
    public void AutoMode()
    {
        for (var k = 0; k < beatMapQue.Count;)
        {
            var note = beatMapQue[k];
            if (!(note.time < MusicTime))
            {
                k++;
                continue;
            }
            switch (note.type)
            {
                case NoteType.Tap:
                    note.obj?.SetActive(false);
                    Restart(PerfectObj, note.lane);
                    break;
                case NoteType.Hold:
                    Restart(PerfectObj, note.lane);
                    PushInProgress(note);
                    Activate(LongEffect, note.lane);
                    break;
                default:
                    PushInProgress(note);
                    Activate(MashEffect, note.lane);
                    Restart(PerfectObj, note.lane);
                    break;
            }
            hitSounds?.Play(Judgement.Perfect);
            if (note.type != NoteType.Tap) hitSounds?.Play(note.type == NoteType.Mash ? HitCue.Mash : HitCue.Hold);
            perfect++;
            combo++;
            SetComboDisplay();
            beatMapQue.RemoveAt(k);
        }

        for (var k = 0; k < LongNotesQue.Count;)
        {
            var note = LongNotesQue[k];
            if (note.type == NoteType.Mash) Mash(note);
            if (MusicTime > note.timeEnd)
            {
                if (note.type == NoteType.Mash)
                {
                    Deactivate(MashEffect, note.lane);
                    Deactivate(MashHitCount, note.lane);
                    Restart(PerfectObj, note.lane);
                }
                else
                {
                    Restart(PerfectObj, note.lane);
                    Deactivate(LongEffect, note.lane);
                }
                hitSounds?.Play(Judgement.Perfect);
                combo++;
                SetComboDisplay();
                perfect++;
                note.obj?.SetActive(false);
                LongNotesQue.RemoveAt(k);
                continue;
            }
            k++;
        }
    }
}
