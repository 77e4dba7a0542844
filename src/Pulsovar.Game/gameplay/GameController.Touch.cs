using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>
    /// Walks the current touches: each one judges at most one note, the earliest that it matches. While the
    /// play is paused nothing is judged, and a finger (or key) that came down during the pause is left out
    /// until it lifts, so that nothing done in the pause window reaches the play after the resume.
    /// </summary>
    public void TouchInput()
    {
        var touches = Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            touch = playArea.Translate(touches[i]);
            // Finger ids index the per-finger arrays; a touch outside them is left alone.
            if ((uint)touch.fingerId >= FingerCount) continue;
            if (LeftOutForPause(touch)) continue;
            MashJudge(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    touchTime[touch.fingerId] = TouchMoment;
                    touchPos[touch.fingerId] = touch.position;
                    if (!JudgeFirst(beatMapQue, inner: true) && !JudgeHoldEnds() && !NoteNearOnLane()) hitSounds?.Play(HitCue.Dry);
                    break;
                case TouchPhase.Moved:
                    JudgeFirst(beatMapQue, inner: false);
                    break;
            }
        }
        if (preferences.keyboardHoldRelease && !isPaused) JudgeKeyReleases();
        replayedKeyReleases.Clear();
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].phase is TouchPhase.Ended or TouchPhase.Cancelled && (uint)touches[i].fingerId < FingerCount)
                downInPause[touches[i].fingerId] = false;
    }

    // Whether the pause keeps this touch from the play: any touch while paused, and afterwards every touch
    // of a finger that landed during the pause, up to and including its lifting.
    private bool LeftOutForPause(in Touch t)
    {
        if (isPaused && t.phase == TouchPhase.Began) downInPause[t.fingerId] = true;
        return isPaused || downInPause[t.fingerId];
    }

    // Lifts of lane keys that a replay reports, with their moments: judged as the keys' own releases.
    private readonly List<(int Lane, float? At)> replayedKeyReleases = new(LaneCount);

    /// <summary>A replay's lane key let go at <paramref name="at"/>, judged in this frame as a key release.</summary>
    public void ReplayKeyRelease(int lane, float? at)
    {
        if ((uint)lane < LaneCount) replayedKeyReleases.Add((lane, at));
    }

    // Desktop keys follow the rhythm-game keyboard rule for holds: the key held through the end and let
    // go within the end's window judges the end by the moment of release (its stamp, when the host took
    // one). A key let go too early leaves the end to a fresh press or to the sweep, as for a finger.
    private void JudgeKeyReleases()
    {
        if (keyboard != null)
        {
            var lanes = keyboard.ReleasedLanes;
            for (var i = 0; i < lanes.Count; i++) JudgeKeyRelease(lanes[i], keyboard.ReleaseStamp(lanes[i]) ?? MusicTime);
        }
        for (var i = 0; i < replayedKeyReleases.Count; i++)
            JudgeKeyRelease(replayedKeyReleases[i].Lane, replayedKeyReleases[i].At ?? MusicTime);
    }

    private void JudgeKeyRelease(int lane, float releasedAt)
    {
        if (downInPause[KeyboardLaneTouchSource.FirstFinger + lane]) return;
        for (var k = 0; k < LongNotesQue.Count; k++)
        {
            var note = LongNotesQue[k];
            if (note.type != NoteType.Hold || note.lane != lane) continue;
            var code = Judgement.OfTiming(MathF.Abs(releasedAt - note.timeEnd));
            if (code == Judgement.None) return;
            LongNotesQue.RemoveAt(k);
            hitErrors.Add(releasedAt, releasedAt - note.timeEnd, code);
            Settle(note, code);
            return;
        }
    }

    // A touch that begins tries the taps of the inner lanes; a moving finger tries the slide notes
    // (outer-lane taps, hold and mash heads). True when a note was judged and taken from the queue.
    private bool JudgeFirst(List<BeatMap> queue, bool inner)
    {
        for (var k = 0; k < queue.Count; k++)
        {
            var note = queue[k];
            var outerTap = note.type == NoteType.Tap && note.lane is 0 or 7;
            bool judged;
            if (inner)
            {
                if (note.lane is 0 or 7) continue;
                judged = Judge(note, false);
            }
            else
            {
                if (note.type == NoteType.Tap && !outerTap) continue;
                judged = JudgeSlide(note);
            }
            if (!judged) continue;
            queue.RemoveAt(k);
            return true;
        }
        return false;
    }

    private bool JudgeHoldEnds()
    {
        for (var k = 0; k < LongNotesQue.Count; k++)
        {
            var note = LongNotesQue[k];
            if (note.type != NoteType.Hold || !Judge(note, true)) continue;
            LongNotesQue.RemoveAt(k);
            return true;
        }
        return false;
    }

    // Whether the current touch lies on a lane where a note is due soon or in progress: then a press that
    // judged nothing yet (a slide head judged on the next frame) is not an empty hit.
    private bool NoteNearOnLane()
    {
        foreach (var note in beatMapQue)
            if (JudgeLane(note)) return true;
        foreach (var note in LongNotesQue)
            if (JudgeLane(note)) return true;
        return false;
    }

    /// <summary>Whether the current touch is on the note's lane: within <see cref="touchRad"/> of its hit position, across the screen only.</summary>
    public bool JudgeLane(BeatMap noteTmp)
    {
        if (screanWidth <= 0) return false;
        var x = touch.position.X / screanWidth;
        return MathF.Abs(x - hitPosScreen[noteTmp.lane].X) < touchRad;
    }

    /// <summary>Judges a tap note's head (or with <paramref name="isEndNotes"/> a hold note's end) by the current touch and its moment.</summary>
    public bool Judge(BeatMap noteTmp, bool isEndNotes)
    {
        float error;
        if (isEndNotes) error = TouchMoment - noteTmp.timeEnd;
        else if (noteTmp.type != NoteType.Tap) return false;
        else error = TouchMoment - noteTmp.time;
        if (!JudgeLane(noteTmp)) return false;
        var code = Judgement.OfTiming(MathF.Abs(error));
        if (code == Judgement.None) return false;
        hitErrors.Add(TouchMoment, error, code);
        Settle(noteTmp, code);
        return true;
    }

    // A tap or a hold's end leaves the game with its judgement: object hidden, lane hold effect off.
    private void Settle(BeatMap note, int code)
    {
        hitSounds?.Play(code);
        note.obj?.SetActive(false);
        Deactivate(LongEffect, note.lane);
        Restart(EffectsOf(code), note.lane);
        Count(code);
        SetComboDisplay();
    }

    /// <summary>Adds a judgement to its counter and moves the combo: Perfect, Great and Good add one, Bad and Miss reset it.</summary>
    private void Count(int code)
    {
        switch (code)
        {
            case Judgement.Perfect: perfect++; break;
            case Judgement.Great: great++; break;
            case Judgement.Good: good++; break;
            case Judgement.Bad: bad++; break;
            case Judgement.Miss: miss++; break;
            default: return;
        }
        combo = Judgement.KeepsCombo(code) ? combo + 1 : 0;
    }

    private void SetComboDisplay()
    {
        if (comboObj != null) comboObj.num = combo;
    }

    private GameObject?[] EffectsOf(int code) => code switch
    {
        Judgement.Perfect => PerfectObj,
        Judgement.Great => GreatObj,
        Judgement.Good => GoodObj,
        Judgement.Bad => BadObj,
        _ => MissObj,
    };

    /// <summary>Switches off the hold and mash effects of every lane that has no note in progress.</summary>
    public void EnableEffect()
    {
        Span<bool> busy = stackalloc bool[LaneCount];
        foreach (var note in LongNotesQue) busy[note.lane] = true;
        for (var lane = 0; lane < LaneCount; lane++)
        {
            if (busy[lane]) continue;
            Deactivate(LongEffect, lane);
            Deactivate(MashEffect, lane);
        }
    }

    // Showing an effect restarts its animation: off and on again in the same frame.
    private static void Restart(GameObject?[] effects, int lane)
    {
        if (effects[lane] is not { } effect) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    private static void Activate(GameObject?[] effects, int lane) => effects[lane]?.SetActive(true);

    private static void Deactivate(GameObject?[] effects, int lane) => effects[lane]?.SetActive(false);
}
