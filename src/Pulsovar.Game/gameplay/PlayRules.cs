using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The play's rules without a scene: they read and change the controller's play fields (queues, counters,
/// the fingers' landings, the hit positions) at a given music time, and list the effects the scene should
/// show. A controller made with <c>new</c> and filled by hand is enough to run them; in the play scene the
/// controller calls them every frame and shows the effects.
/// </summary>
public static partial class PlayRules
{
    /// <summary>
    /// One touch of the frame at music time <paramref name="now"/>: mash crossings first, then a landing judges
    /// the earliest inner-lane tap it is on (else a hold's end) and a moving finger the earliest slide note it
    /// is on. A touch's moment is its stamp when the host took one (a press between frames), else now.
    /// </summary>
    public static void TouchInput(GameController s, Touch touch, float now, List<PlayEffect> fx)
    {
        // Finger ids index the per-finger arrays; a touch outside them is left alone.
        if ((uint)touch.fingerId >= GameController.FingerCount) return;
        s.touch = touch;
        MashJudge(s, now, fx);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                s.touchTime[touch.fingerId] = Moment(s, now);
                s.touchPos[touch.fingerId] = touch.position;
                if (!JudgeFirst(s, now, inner: true, fx) && !JudgeHoldEnds(s, now, fx) && !NoteNearOnLane(s)) fx.Add(PlayEffect.Sound(HitCue.Dry));
                break;
            case TouchPhase.Moved:
                JudgeFirst(s, now, inner: false, fx);
                break;
        }
    }

    // A touch that begins tries the taps of the inner lanes; a moving finger tries the slide notes
    // (outer-lane taps, hold and mash heads). True when a note was judged and taken from the queue.
    private static bool JudgeFirst(GameController s, float now, bool inner, List<PlayEffect> fx)
    {
        var queue = s.beatMapQue;
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            var outerTap = note.type == NoteType.Tap && note.lane is 0 or 7;
            bool judged;
            if (inner)
            {
                if (note.lane is 0 or 7) continue;
                judged = Judge(s, note, false, now, fx);
            }
            else
            {
                if (note.type == NoteType.Tap && !outerTap) continue;
                judged = JudgeSlide(s, note, now, fx);
            }
            if (!judged) continue;
            queue.RemoveAt(k);
            return true;
        }
        return false;
    }

    // Only a fresh touch ends a hold: a finger that slides over the end judges nothing.
    private static bool JudgeHoldEnds(GameController s, float now, List<PlayEffect> fx)
    {
        var queue = s.LongNotesQue;
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            if (note.type != NoteType.Hold || !Judge(s, note, true, now, fx)) continue;
            queue.RemoveAt(k);
            return true;
        }
        return false;
    }

    // Whether the current touch lies on a lane where a note is due soon or in progress: then a press that
    // judged nothing yet (a slide head judged on the next frame) is not an empty hit.
    private static bool NoteNearOnLane(GameController s)
    {
        foreach (var note in s.beatMapQue)
            if (JudgeLane(s, note)) return true;
        foreach (var note in s.LongNotesQue)
            if (JudgeLane(s, note)) return true;
        return false;
    }

    // The sound of a judgement; a Miss has none.
    private static void Sound(List<PlayEffect> fx, int code)
    {
        if (HitSounds.CueOf(code) is { } cue) fx.Add(PlayEffect.Sound(cue));
    }

    /// <summary>
    /// Desktop keys follow the rhythm-game keyboard rule for holds: the key held through the end and let go
    /// within the end's window judges the end by the moment of release. A key let go too early leaves the
    /// end to a fresh press or to the sweep, as for a finger.
    /// </summary>
    public static void JudgeKeyRelease(GameController s, int lane, float releasedAt, List<PlayEffect> fx)
    {
        var queue = s.LongNotesQue;
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            if (note.type != NoteType.Hold || note.lane != lane) continue;
            var code = Judgement.OfTiming(MathF.Abs(releasedAt - note.timeEnd));
            if (code == Judgement.None) return;
            queue.RemoveAt(k);
            s.hitErrors.Add(releasedAt, releasedAt - note.timeEnd, code);
            Settle(s, note, code, fx);
            return;
        }
    }

    private static float Moment(GameController s, float now) => s.touch.stamp ?? now;

    /// <summary>Whether the current touch is on the note's lane: within <c>touchRad</c> of its hit position, across the screen only.</summary>
    public static bool JudgeLane(GameController s, BeatMap note)
    {
        if (s.screanWidth <= 0) return false;
        var x = s.touch.position.X / s.screanWidth;
        return MathF.Abs(x - s.hitPosScreen[note.lane].X) < s.touchRad;
    }

    /// <summary>Judges a tap note's head (or with <paramref name="isEndNotes"/> a hold note's end) by the current touch and its moment.</summary>
    public static bool Judge(GameController s, BeatMap note, bool isEndNotes, float now, List<PlayEffect> fx)
    {
        var moment = Moment(s, now);
        float error;
        if (isEndNotes) error = moment - note.timeEnd;
        else if (note.type != NoteType.Tap) return false;
        else error = moment - note.time;
        if (!JudgeLane(s, note)) return false;
        var code = Judgement.OfTiming(MathF.Abs(error));
        if (code == Judgement.None) return false;
        s.hitErrors.Add(moment, error, code);
        Settle(s, note, code, fx);
        return true;
    }

    /// <summary>
    /// Judges a note that a moving finger reaches: an outer-lane tap, or the head of a hold or mash note.
    /// The moment that counts is the finger's landing when that was closer to the note's time, else its
    /// arrival (now, or the stamp of a key press, which lands and arrives at once).
    /// </summary>
    public static bool JudgeSlide(GameController s, BeatMap note, float now, List<PlayEffect> fx)
    {
        var moment = Moment(s, now);
        var delta = Judgement.SlideError(s.touchTime[s.touch.fingerId], moment, note.time, out var lateness);
        if (!JudgeLane(s, note)) return false;
        var code = Judgement.OfSlide(delta, lateness);
        if (code == Judgement.None) return false;
        s.hitErrors.Add(moment, lateness, code);

        if (note.type == NoteType.Tap)
        {
            Settle(s, note, code, fx);
            return true;
        }

        // A head counts at once; the note stays visible and goes on as a note in progress.
        Sound(fx, code);
        fx.Add(PlayEffect.Sound(note.type == NoteType.Mash ? HitCue.Mash : HitCue.Hold));
        fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, PlayEffect.OfJudgement(code)));
        fx.Add(new PlayEffect(PlayEffectKind.Show, note.lane, LaneEffect.Long));
        Count(s, code);
        note.judge = code;
        PushInProgress(s, note, fx);
        return true;
    }

    // A tap or a hold's end leaves the game with its judgement: object hidden, lane hold effect off.
    private static void Settle(GameController s, BeatMap note, int code, List<PlayEffect> fx)
    {
        Sound(fx, code);
        fx.Add(new PlayEffect(PlayEffectKind.HideNote, note.lane, Note: note));
        fx.Add(new PlayEffect(PlayEffectKind.Hide, note.lane, LaneEffect.Long));
        fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, PlayEffect.OfJudgement(code)));
        Count(s, code);
    }

    /// <summary>Adds a judgement to its counter and moves the combo: Perfect, Great and Good add one, Bad and Miss reset it.</summary>
    public static void Count(GameController s, int code)
    {
        switch (code)
        {
            case Judgement.Perfect: s.perfect++; break;
            case Judgement.Great: s.great++; break;
            case Judgement.Good: s.good++; break;
            case Judgement.Bad: s.bad++; break;
            case Judgement.Miss: s.miss++; break;
            default: return;
        }
        s.combo = Judgement.KeepsCombo(code) ? s.combo + 1 : 0;
    }

    // A hold or mash note joins the notes in progress once, whichever comes first: its head judged or its head time passed.
    private static void PushInProgress(GameController s, BeatMap note, List<PlayEffect> fx)
    {
        if (!s.MarkInProgress(note)) return;
        s.LongNotesQue.Add(note);
        fx.Add(new PlayEffect(PlayEffectKind.InProgress, note.lane, Note: note));
    }

    /// <summary>
    /// Every crossing of a mash lane's hit position by the current touch, in either direction, scores a hit on
    /// that lane's mash note in progress. A finger's first sighting and a landing only record its side.
    /// </summary>
    public static void MashJudge(GameController s, float now, List<PlayEffect> fx)
    {
        if (s.screanWidth <= 0) return;
        var x = s.touch.position.X / s.screanWidth;
        var finger = s.touch.fingerId;
        var landing = s.touch.phase == TouchPhase.Began;
        var queue = s.LongNotesQue;
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            if (note.type != NoteType.Mash) continue;
            var side = x - s.hitPosScreen[note.lane].X > 0 ? 1 : -1;
            var was = note.touchPosState[finger];
            if (!landing && was == -side)
            {
                Mash(s, note, fx);
                fx.Add(PlayEffect.Sound(HitCue.MashHit));
                // A stamped crossing happened before this frame: its time-out runs from then.
                if (s.touch.stamp is { } at) note.mashTime = MathF.Max(0f, now - at);
            }
            note.touchPosState[finger] = side;
        }
    }

    /// <summary>One mash hit: counted for the play, the note's time-out restarted, its lane's hit effect and counter refreshed.</summary>
    public static void Mash(GameController s, BeatMap note, List<PlayEffect> fx)
    {
        s.mashCount++;
        note.mashTime = 0f;
        note.hitsCount++;
        fx.Add(new PlayEffect(PlayEffectKind.Restart, note.lane, LaneEffect.MashHit));
        fx.Add(new PlayEffect(PlayEffectKind.MashHits, note.lane, Note: note, Value: note.hitsCount));
    }

    /// <summary>The lanes whose hold and mash effects go off: every lane without a note in progress.</summary>
    public static void EnableEffect(GameController s, List<PlayEffect> fx)
    {
        Span<bool> busy = stackalloc bool[GameController.LaneCount];
        foreach (var note in s.LongNotesQue) busy[note.lane] = true;
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            if (busy[lane]) continue;
            fx.Add(new PlayEffect(PlayEffectKind.Hide, lane, LaneEffect.Long));
            fx.Add(new PlayEffect(PlayEffectKind.Hide, lane, LaneEffect.Mash));
        }
    }

    /// <summary>Keeps the best combo and recomputes the score from the judgement counters.</summary>
    public static void RefreshScore(GameController s)
    {
        if (s.combo > s.mostCombo) s.mostCombo = s.combo;
        s.score = ScoreRules.Score(s.perfect, s.great, s.good, s.bad, s.maxCombo);
    }
}
