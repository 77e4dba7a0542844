namespace Pulsovar.Game.Gameplay;

public static partial class PlayRules
{
    /// <summary>
    /// After the touches: notes that went by unjudged become Misses, hold and mash notes whose head time
    /// has passed join the notes in progress, mash notes time out or settle at their end.
    /// <paramref name="frameSeconds"/> is the frame's duration, by which the notes in progress age.
    /// </summary>
    public static void MissNotes(GameController s, float now, float frameSeconds, List<PlayEffect> fx)
    {
        // Each walk keeps the notes that stay by moving them up over the ones that leave, and cuts the rest off
        // once at its end: removing each leaver on its own would cost a queue of many notes due together
        // (a chart of thousands at one moment) the square of their number.
        var queue = s.beatMapQue;
        var kept = 0;
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            if (note.type != NoteType.Tap && now - note.time > 0)
            {
                fx.Add(new PlayEffect(PlayEffectKind.Show, note.lane, note.type == NoteType.Hold ? LaneEffect.Long : LaneEffect.Mash));
                PushInProgress(s, note, fx);
            }
            if (now - note.time > Judgement.LateLimit)
            {
                if (note.type == NoteType.Mash)
                {
                    fx.Add(new PlayEffect(PlayEffectKind.GreyNote, note.lane, Note: note));
                    note.judge = Judgement.Miss;
                }
                else if (note.type == NoteType.Tap)
                {
                    fx.Add(new PlayEffect(PlayEffectKind.HideNote, note.lane, Note: note));
                }
                fx.Add(new PlayEffect(PlayEffectKind.Show, note.lane, LaneEffect.Miss));
                CountMiss(s);
                continue;
            }
            queue[kept++] = note;
        }
        queue.RemoveRange(kept, queue.Count - kept);

        var inProgress = s.LongNotesQue;
        kept = 0;
        for (var k = 0; k < inProgress.Count; k++)
        {
            var note = inProgress[k];
            if (note.type == NoteType.Hold)
            {
                if (now - note.timeEnd > Judgement.LateLimit)
                {
                    fx.Add(new PlayEffect(PlayEffectKind.HideNote, note.lane, Note: note));
                    fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.Long));
                    fx.Add(new PlayEffect(PlayEffectKind.Show, note.lane, LaneEffect.Miss));
                    CountMiss(s);
                    continue;
                }
                note.mashTime += frameSeconds;
            }
            else if (note.type == NoteType.Mash)
            {
                if (MashRules.HasTimedOut(note.mashTime, note.bpm))
                {
                    fx.Add(new PlayEffect(PlayEffectKind.GreyNote, note.lane, Note: note));
                    note.judge = Judgement.Miss;
                    fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.Mash));
                }
                if (now - note.timeEnd > 0)
                {
                    SettleMash(s, note, fx);
                    continue;
                }
                note.mashTime += frameSeconds;
                fx.Add(new PlayEffect(PlayEffectKind.BandWidth, note.lane, Note: note, Value: MashRules.BandWidth(note.mashTime, note.bpm)));
            }
            inProgress[kept++] = note;
        }
        inProgress.RemoveRange(kept, inProgress.Count - kept);
    }

    private static void CountMiss(GameController s)
    {
        s.miss++;
        s.combo = 0;
    }

    // A mash note ends with its head's judgement again, or a Miss when it was missed or timed out.
    private static void SettleMash(GameController s, BeatMap note, List<PlayEffect> fx)
    {
        if (note.judge != Judgement.None)
        {
            fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, PlayEffect.OfJudgement(note.judge)));
            Count(s, note.judge);
        }
        fx.Add(new PlayEffect(PlayEffectKind.HideNote, note.lane, Note: note));
        fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.Mash));
        fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.MashHitCount));
    }

    /// <summary>Plays every note with a Perfect at its time, in place of the touches and the sweep.</summary>
    public static void AutoMode(GameController s, float now, List<PlayEffect> fx)
    {
        // Leavers are cut off once at the end of each walk, as in the sweep.
        var queue = s.beatMapQue;
        var kept = 0;
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            if (!(note.time < now))
            {
                queue[kept++] = note;
                continue;
            }
            switch (note.type)
            {
                case NoteType.Tap:
                    fx.Add(new PlayEffect(PlayEffectKind.HideNote, note.lane, Note: note));
                    fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, LaneEffect.Perfect));
                    break;
                case NoteType.Hold:
                    fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, LaneEffect.Perfect));
                    PushInProgress(s, note, fx);
                    fx.Add(new PlayEffect(PlayEffectKind.Show, note.lane, LaneEffect.Long));
                    break;
                default:
                    PushInProgress(s, note, fx);
                    fx.Add(new PlayEffect(PlayEffectKind.Show, note.lane, LaneEffect.Mash));
                    fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, LaneEffect.Perfect));
                    break;
            }
            Sound(fx, Judgement.Perfect);
            if (note.type != NoteType.Tap) fx.Add(PlayEffect.Sound(note.type == NoteType.Mash ? HitCue.Mash : HitCue.Hold));
            s.perfect++;
            s.combo++;
        }
        queue.RemoveRange(kept, queue.Count - kept);

        var inProgress = s.LongNotesQue;
        kept = 0;
        for (var k = 0; k < inProgress.Count; k++)
        {
            var note = inProgress[k];
            if (note.type == NoteType.Mash) Mash(s, note, fx);
            if (now > note.timeEnd)
            {
                if (note.type == NoteType.Mash)
                {
                    fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.Mash));
                    fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.MashHitCount));
                    fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, LaneEffect.Perfect));
                }
                else
                {
                    fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, LaneEffect.Perfect));
                    fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.Long));
                }
                Sound(fx, Judgement.Perfect);
                s.combo++;
                s.perfect++;
                fx.Add(new PlayEffect(PlayEffectKind.HideNote, note.lane, Note: note));
                continue;
            }
            inProgress[kept++] = note;
        }
        inProgress.RemoveRange(kept, inProgress.Count - kept);
    }
}
