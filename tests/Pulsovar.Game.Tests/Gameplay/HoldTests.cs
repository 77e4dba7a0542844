using System.Numerics;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Timelines of hold notes: the head by a slide, the end by a fresh touch.</summary>
public class HoldTests
{
    // lanes   0 1 2 3 4 5 6 7
    // 1.00 s      [            hold on lane 2 from 1.00 s
    // 2.00 s      ]            to 2.00 s
    private const string Hold = "160,192,1000,128,0,2000:0:0:0:0:";

    [Fact]
    public void Head_by_a_slide_and_end_by_a_touch_that_begins_give_two_judgements()
    {
        using var play = PlayHarness.Start(Hold);
        play.Down(0, lane: 4);
        play.At(0.9f);
        play.Move(0, lane: 2);
        play.At(1.05f);
        Assert.Equal((0, 1, 0, 0, 0), play.Counts);
        var note = play.Play.notes[0];
        Assert.Same(note, Assert.Single(play.Play.LongNotesQue));
        Assert.True(play.Play.LongEffect[2]!.ActiveSelf);
        Assert.True(note.obj!.ActiveSelf);

        play.Up(0);
        play.At(1.5f);
        Assert.Equal((0, 1, 0, 0, 0), play.Counts);

        play.Down(1, lane: 2);
        play.At(1.98f);
        Assert.Equal((1, 1, 0, 0, 0), play.Counts);
        Assert.Empty(play.Play.LongNotesQue);
        Assert.False(note.obj.ActiveSelf);
        Assert.False(play.Play.LongEffect[2]!.ActiveSelf);
        Assert.Equal(2, play.Play.combo);
    }

    [Fact]
    public void A_touch_that_begins_on_the_lane_at_the_head_time_does_not_judge_the_head()
    {
        using var play = PlayHarness.Start(Hold);
        play.Down(0, lane: 2);
        play.At(1f);
        Assert.Equal((0, 0, 0, 0, 0), play.Counts);
    }

    [Fact]
    public void An_untouched_head_lights_the_lane_then_misses_and_the_end_can_still_be_judged()
    {
        using var play = PlayHarness.Start(Hold);
        var note = play.Play.notes[0];
        play.At(1.001f);
        Assert.True(play.Play.LongEffect[2]!.ActiveSelf);
        Assert.Same(note, Assert.Single(play.Play.LongNotesQue));
        Assert.Single(play.Play.beatMapQue);
        Run(play, 1.01f);
        Assert.Equal(0f, note.obj!.GetComponent<LongNotesSystem>()!.startObj!.Transform.Position.Z, 4);

        play.At(1.119f);
        Assert.Equal(0, play.Play.miss);
        play.At(1.121f);
        Assert.Equal(1, play.Play.miss);
        Assert.Empty(play.Play.beatMapQue);

        play.Down(0, lane: 2);
        play.At(2.05f);
        Assert.Equal((0, 1, 0, 0, 1), play.Counts);
    }

    [Fact]
    public void A_hold_whose_end_nobody_touches_misses_just_past_the_late_limit_and_goes_dark()
    {
        using var play = PlayHarness.Start(Hold);
        play.Down(0, lane: 4);
        play.At(0.95f);
        play.Move(0, lane: 2);
        play.At(1f);
        Assert.Equal(1, play.Play.perfect);

        play.At(2.119f);
        Assert.Equal(0, play.Play.miss);
        play.At(2.121f);
        Assert.Equal(1, play.Play.miss);
        Assert.Empty(play.Play.LongNotesQue);
        Assert.False(play.Play.notes[0].obj!.ActiveSelf);
        Assert.False(play.Play.LongEffect[2]!.ActiveSelf);
    }

    [Fact]
    public void A_hold_joins_the_notes_in_progress_once_even_when_its_head_time_passes_before_the_slide()
    {
        using var play = PlayHarness.Start(Hold);
        play.Down(0, lane: 5);
        play.At(1.0f);
        play.At(1.01f);
        Assert.Single(play.Play.LongNotesQue);
        play.Move(0, lane: 2);
        play.At(1.02f);
        Assert.Equal(1, play.Play.perfect);
        Assert.Single(play.Play.LongNotesQue);
        Assert.Empty(play.Play.beatMapQue);
    }

    [Fact]
    public void The_end_marker_lies_behind_the_head_by_the_hold_length_times_the_scroll_speed()
    {
        using var play = PlayHarness.Start(Hold, settings: new SaveData { highSpeed = 2f });
        var note = play.Play.notes[0];
        var head = note.obj!.Transform.Position;
        var end = note.obj.Children[0].Transform.Position;
        Assert.Equal(1.2f * 2f, end.Z - head.Z, 4);
        Assert.Equal(play.Play.hitPos[2]!.Position.X, head.X, 5);
    }

    private static void Run(PlayHarness play, float until)
    {
        play.Play.audioSource!.time = until - 0.05f;
        play.RunUntil(until);
    }
}
