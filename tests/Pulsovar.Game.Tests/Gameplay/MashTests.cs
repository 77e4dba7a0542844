using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Timelines of mash notes: crossings of the hit position, time-outs and the settlement at the end.</summary>
public class MashTests
{
    // lanes   0 1 2 3 4 5 6 7
    // 1.00 s        [            mash on lane 3 from 1.00 s
    // 3.00 s        ]            to 3.00 s, at 150 BPM (one beat 0.4 s)
    private const string Mash = "224,192,1000,128,2,3000:0:0:0:0:";

    [Fact]
    public void Crossings_of_the_hit_position_score_hits_and_a_landing_only_records_the_side()
    {
        using var play = PlayHarness.Start(Mash, bpm: 150);
        play.At(1.01f);
        var note = play.Play.notes[0];
        Assert.Same(note, Assert.Single(play.Play.LongNotesQue));

        play.Down(0, lane: 3, offset: 0.01f);
        play.At(1.02f);
        play.At(1.03f);
        Assert.Equal(0, note.hitsCount);

        play.Move(0, lane: 3, offset: -0.01f);
        play.At(1.04f);
        Assert.Equal(1, note.hitsCount);
        play.Move(0, lane: 3, offset: 0.01f);
        play.At(1.05f);
        Assert.Equal(2, note.hitsCount);
        Assert.Equal(2, play.Play.mashCount);
        Assert.Equal(2, play.Play.MashHitCount[3]!.GetComponent<NumSpriteSystem>()!.num);

        // lift, land on the other side: nothing on landing, the next crossing scores
        play.Up(0);
        play.At(1.06f);
        play.Down(0, lane: 3, offset: -0.01f);
        play.At(1.07f);
        Assert.Equal(2, note.hitsCount);
        play.Move(0, lane: 3, offset: 0.01f);
        play.At(1.08f);
        Assert.Equal(3, note.hitsCount);
    }

    [Fact]
    public void Two_fingers_crossing_in_one_frame_score_two_and_one_sweep_over_two_mash_lanes_scores_on_each()
    {
        using var play = PlayHarness.Start("96,192,1000,128,2,3000:0:0:0:0:\n352,192,1000,128,2,3000:0:0:0:0:", bpm: 150);
        play.At(1.01f);
        var (left, right) = (play.Play.notes[0], play.Play.notes[1]);

        play.Down(0, lane: 1, offset: -0.02f);
        play.Down(1, lane: 1, offset: 0.02f);
        play.At(1.02f);
        play.Move(0, lane: 1, offset: 0.02f);
        play.Move(1, lane: 1, offset: -0.02f);
        play.At(1.03f);
        Assert.Equal(2, left.hitsCount);

        // finger 0 goes back left of lane 1, then sweeps to the right of lane 5
        play.Move(0, lane: 1, offset: -0.02f);
        play.At(1.04f);
        Assert.Equal(3, left.hitsCount);
        Assert.Equal(0, right.hitsCount);
        play.Move(0, lane: 5, offset: 0.02f);
        play.At(1.05f);
        Assert.Equal(4, left.hitsCount);
        Assert.Equal(1, right.hitsCount);
    }

    [Fact]
    public void A_mash_kept_alive_ends_with_its_head_judgement_a_second_time()
    {
        using var play = PlayHarness.Start(Mash, bpm: 150, frameSeconds: 0.01);
        play.Down(0, lane: 5);
        play.At(0.95f);
        play.Move(0, lane: 3, offset: 0.01f);
        play.At(1.05f);
        Assert.Equal((0, 1, 0, 0, 0), play.Counts);
        Assert.Equal(Judgement.Great, play.Play.notes[0].judge);

        // hits 40 frames apart: the longest stretch the sweep sees without a hit is 0.39 s
        Scrub(play, until: 3.05f, gapFrames: 40);
        Assert.Equal((0, 2, 0, 0, 0), play.Counts);
        Assert.Empty(play.Play.LongNotesQue);
        Assert.False(play.Play.notes[0].obj!.ActiveSelf);
        Assert.False(play.Play.MashEffect[3]!.ActiveSelf);
        Assert.False(play.Play.MashHitCount[3]!.ActiveSelf);
    }

    [Fact]
    public void A_stretch_of_more_than_one_beat_without_a_hit_fails_the_mash_even_when_hits_follow()
    {
        using var play = PlayHarness.Start(Mash, bpm: 150, frameSeconds: 0.01);
        play.Down(0, lane: 5);
        play.At(0.95f);
        play.Move(0, lane: 3, offset: 0.01f);
        play.At(1.0f);
        Assert.Equal(1, play.Play.perfect);

        // hits 43 frames of 0.01 s apart: the sweep sees 0.41 s without a hit before the next one comes
        Scrub(play, until: 1.5f, gapFrames: 43);
        var note = play.Play.notes[0];
        Assert.Equal(Judgement.Miss, note.judge);
        Assert.False(play.Play.MashEffect[3]!.ActiveSelf);
        var system = note.obj!.GetComponent<LongNotesSystem>()!;
        Assert.Equal(system.missColorLine, system.line!.startColor);
        Assert.Equal(system.missColor, system.startObj!.GetComponent<Engine.SpriteRenderer>()?.color ?? system.startObj.GetComponent<Engine.QuadRenderer>()!.color);
        Scrub(play, until: 3.05f, gapFrames: 10);
        Assert.Equal(Judgement.Miss, note.judge);
        Assert.Equal((1, 0, 0, 0, 1), play.Counts);
        Assert.Equal(0, play.Play.combo);
    }

    [Fact]
    public void A_mash_that_nobody_touches_counts_a_miss_after_its_head_and_another_at_its_end()
    {
        using var play = PlayHarness.Start(Mash, bpm: 150);
        play.At(1.119f);
        Assert.Equal(0, play.Play.miss);
        play.At(1.121f);
        Assert.Equal(1, play.Play.miss);
        Assert.Equal(Judgement.Miss, play.Play.notes[0].judge);
        play.At(2.99f);
        Assert.Equal(1, play.Play.miss);
        play.At(3.001f);
        Assert.Equal(2, play.Play.miss);
        Assert.Empty(play.Play.LongNotesQue);
    }

    [Fact]
    public void The_band_narrows_with_the_beat_and_stays_at_its_floor()
    {
        // 120 BPM: one beat 0.5 s
        using var play = PlayHarness.Start("224,192,1000,128,2,3000:0:0:0:0:", frameSeconds: 0.01);
        play.At(1.001f);
        var system = play.Play.notes[0].obj!.GetComponent<LongNotesSystem>()!;
        play.Run(24);
        Assert.Equal(0.5f, system.mashTime, 1);
        play.Run(25);
        Assert.Equal(0.1f, system.mashTime, 3);
    }

    // Moves finger 0 across lane 3's hit position every gapFrames frames until the music time.
    private static void Scrub(PlayHarness play, float until, int gapFrames)
    {
        var right = false;
        var frame = 0;
        while (play.Now < until)
        {
            if (++frame % gapFrames == 0)
            {
                play.Move(0, lane: 3, offset: right ? 0.01f : -0.01f);
                right = !right;
            }
            play.Run(1);
        }
    }
    [Theory]
    // Shorter than the late limit, of no length, ending before its head: the end comes while the head is
    // neither judged nor missed, so it settles with nothing counted, and only the head's Miss is left.
    [InlineData("224,192,1000,128,2,1050:0:0:0:0:", "", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    [InlineData("224,192,1000,128,2,1000:0:0:0:0:", "", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    [InlineData("224,192,1000,128,2,900:0:0:0:0:", "", "perfect=0 great=0 good=0 bad=0 miss=1 score=0")]
    // the head slid onto after the end has passed counts once; slid onto before the end, twice
    [InlineData("224,192,1000,128,2,1050:0:0:0:0:", "0.9,0,L2,300,began;1.08,0,L3,300,moved", "perfect=0 great=0 good=1 bad=0 miss=0 score=125000")]
    [InlineData("224,192,1000,128,2,1050:0:0:0:0:", "0.9,0,L2,300,began;1.0,0,L3,300,moved", "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    public void A_mash_note_whose_end_comes_before_its_head_is_judged_counts_only_its_head(string mash, string touches, string expected)
    {
        var outcome = PlayHarness.Check(PlayHarness.TableChart(mash), touches);
        Assert.Equal(0, outcome.Code);
        Assert.Equal(expected, outcome.Counts);
    }
}
