/*
 * Calls PlayRules directly with a hand-filled GameController and passes the music time as an
 * argument, so no clock or frame is involved. State, Note and At build the controller, the notes
 * and the touches on one shared lane layout. The rules answer in two ways, and the tests read
 * both: they change the controller's counts and queues, and they append PlayEffect entries to the
 * list they are given.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The play rules on a controller filled by hand: no scene, no host, no frames.</summary>
public class PlayRulesTests
{
    private const float Width = 1000f;

    // Lane k's hit position lies at x = 0.1 + 0.1 k of the screen.
    private static GameController State(params BeatMap[] queued)
    {
        // The radius of 0.045 is under half the lane spacing of 0.1, so zones do not overlap and a
        // touch at a lane's centre reaches that lane alone.
        var s = new GameController { screanWidth = Width, touchRad = 0.045f };
        for (var lane = 0; lane < GameController.LaneCount; lane++) s.hitPosScreen[lane] = new Vector3(0.1f + 0.1f * lane, 0.2f, 1f);
        s.beatMapQue.AddRange(queued);
        return s;
    }

    private static BeatMap Note(int index, int type, int lane, float time, float end = 0f) =>
        new() { index = index, type = type, lane = lane, time = time, timeEnd = end, bpm = 120 };

    /// <summary>
    /// Uses the same lane formula as State, in pixels: lane 3 gives 0.4 * 1000 = 400. Change both
    /// together, or touches miss their lanes.
    /// </summary>
    private static Touch At(int finger, int lane, TouchPhase phase) => new(finger, new Vector2((0.1f + 0.1f * lane) * Width, 300f), phase);

    [Theory]
    [InlineData(TouchPhase.Began, true)]
    [InlineData(TouchPhase.Moved, false)]
    [InlineData(TouchPhase.Stationary, false)]
    public void Only_a_fresh_touch_ends_a_hold(TouchPhase phase, bool judged)
    {
        var hold = Note(0, NoteType.Hold, 3, 1f, 2f);
        var s = State();
        // Put straight into the queue of notes in progress, as if the head were already dealt
        // with. The touch at 2.01 s is then 10 ms after the end, which is a perfect.
        s.LongNotesQue.Add(hold);
        var fx = new List<PlayEffect>();

        PlayRules.TouchInput(s, At(1, 3, phase), 2.01f, fx);

        Assert.Equal(judged ? 1 : 0, s.perfect);
        Assert.Equal(!judged, s.LongNotesQue.Contains(hold));
        Assert.Equal(judged, fx.Contains(new PlayEffect(PlayEffectKind.HideNote, 3, Note: hold)));
    }

    [Fact]
    public void A_judged_tap_leaves_with_its_effects_in_order_and_counts_once()
    {
        var tap = Note(0, NoteType.Tap, 2, 1f);
        var s = State(tap);
        s.combo = 4;
        var fx = new List<PlayEffect>();

        // 50 ms late, which is a great and not a perfect.
        PlayRules.TouchInput(s, At(0, 2, TouchPhase.Began), 1.05f, fx);

        // The comparison covers order as well as content, so a rule that adds the same effects in
        // another sequence fails.
        Assert.Equal(
            [
                PlayEffect.Sound(HitCue.Great),
                new PlayEffect(PlayEffectKind.HideNote, 2, Note: tap),
                new PlayEffect(PlayEffectKind.Hide, 2, LaneEffect.Long),
                new PlayEffect(PlayEffectKind.Restart, 2, LaneEffect.Great),
            ], fx);
        Assert.Equal((1, 5, 1.05f), (s.great, s.combo, s.touchTime[0]));
        Assert.Empty(s.beatMapQue);
    }

    [Fact]
    public void The_sweep_misses_late_notes_and_takes_a_hold_into_progress_once()
    {
        var tap = Note(0, NoteType.Tap, 1, 1f);
        var hold = Note(1, NoteType.Hold, 5, 1.1f, 3f);
        var s = State(tap, hold);
        s.combo = 7;
        var fx = new List<PlayEffect>();

        // At 1.15 s the tap is 150 ms late and missed, while the hold is 50 ms past its start and
        // goes into progress. The second sweep finds the hold still queued and must not add it
        // again.
        PlayRules.MissNotes(s, 1.15f, 1 / 60f, fx);
        PlayRules.MissNotes(s, 1.16f, 1 / 60f, fx);

        Assert.Equal((1, 0), (s.miss, s.combo));
        // The hold is in both queues at once: going into progress does not take it out of
        // beatMapQue.
        Assert.Equal([hold], s.beatMapQue);
        Assert.Equal([hold], s.LongNotesQue);
        Assert.Contains(new PlayEffect(PlayEffectKind.Show, 1, LaneEffect.Miss), fx);
        Assert.Single(fx, e => e.Kind == PlayEffectKind.InProgress);
    }
}
