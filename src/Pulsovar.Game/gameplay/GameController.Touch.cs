using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

// The play rules (PlayRules) judge; these are the controller's faces of them, which show what they decide.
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
        var now = MusicTime;
        for (var i = 0; i < touches.Count; i++)
        {
            // The rules measure touches in the play area, not the whole window.
            var t = playArea.Translate(touches[i]);
            if ((uint)t.fingerId < FingerCount && LeftOutForPause(t)) continue;
            PlayRules.TouchInput(this, t, now, effects);
        }
        if (preferences.keyboardHoldRelease && !isPaused) JudgeKeyReleases(now);
        replayedKeyReleases.Clear();
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].phase is TouchPhase.Ended or TouchPhase.Cancelled && (uint)touches[i].fingerId < FingerCount)
                downInPause[touches[i].fingerId] = false;
        ShowEffects();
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

    private void JudgeKeyReleases(float now)
    {
        if (keyboard != null)
        {
            var lanes = keyboard.ReleasedLanes;
            for (var i = 0; i < lanes.Count; i++) JudgeKeyRelease(lanes[i], keyboard.ReleaseStamp(lanes[i]) ?? now);
        }
        for (var i = 0; i < replayedKeyReleases.Count; i++)
            JudgeKeyRelease(replayedKeyReleases[i].Lane, replayedKeyReleases[i].At ?? now);
    }

    private void JudgeKeyRelease(int lane, float releasedAt)
    {
        if (downInPause[KeyboardLaneTouchSource.FirstFinger + lane]) return;
        PlayRules.JudgeKeyRelease(this, lane, releasedAt, effects);
    }

    /// <summary>Whether the current touch is on the note's lane: within <see cref="touchRad"/> of its hit position, across the screen only.</summary>
    public bool JudgeLane(BeatMap noteTmp) => PlayRules.JudgeLane(this, noteTmp);

    /// <summary>Judges a tap note's head (or with <paramref name="isEndNotes"/> a hold note's end) by the current touch and its moment.</summary>
    public bool Judge(BeatMap noteTmp, bool isEndNotes)
    {
        var judged = PlayRules.Judge(this, noteTmp, isEndNotes, MusicTime, effects);
        ShowEffects();
        return judged;
    }

    /// <summary>Judges a note that a moving finger reaches: an outer-lane tap, or the head of a hold or mash note.</summary>
    public bool JudgeSlide(BeatMap noteTmp)
    {
        var judged = PlayRules.JudgeSlide(this, noteTmp, MusicTime, effects);
        ShowEffects();
        return judged;
    }

    /// <summary>Mash crossings of the current touch (the <paramref name="i"/>th of the frame).</summary>
    public void MashJudge(int i)
    {
        PlayRules.MashJudge(this, MusicTime, effects);
        ShowEffects();
    }

    /// <summary>One mash hit on <paramref name="noteTmp"/>.</summary>
    public void Mash(BeatMap noteTmp)
    {
        PlayRules.Mash(this, noteTmp, effects);
        ShowEffects();
    }
}
