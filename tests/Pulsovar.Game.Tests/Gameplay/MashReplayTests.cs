using System.Globalization;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Mash notes through replays at 150 BPM (one beat 0.4 s = 24 frames at 60 frames a second).</summary>
public class MashReplayTests
{
    // lane 3, 1.00 s to 3.00 s
    private const string Mash = "224,192,1000,128,2,3000:0:0:0:0:";
    private const float Beat150 = 400f;
    private const string HeadAtTime = "0.9,0,L5,300,began;0.995,0,L3+0.01,300,moved";

    [Theory]
    [InlineData("0,9,0,0,stationary", "perfect=0 great=0 good=0 bad=0 miss=2 score=0", 0)]
    // landings on either side never score, lifting and landing again neither
    [InlineData("1.2,0,L3-0.01,300,began;1.25,0,L3-0.01,300,ended;1.3,0,L3+0.01,300,began;1.35,0,L3+0.01,300,ended;1.4,0,L3-0.01,300,began",
        "perfect=0 great=0 good=0 bad=0 miss=2 score=0", 0)]
    // crossings at any height, both directions
    [InlineData("1.2,0,L3-0.01,0,began;1.25,0,L3+0.01,1919,moved;1.3,0,L3-0.01,5,moved", "perfect=0 great=0 good=0 bad=0 miss=2 score=0", 2)]
    // two fingers crossing in opposite directions in one frame
    [InlineData("1.2,0,L3-0.02,300,began;1.2,1,L3+0.02,300,began;1.3,0,L3+0.02,300,moved;1.3,1,L3-0.02,300,moved",
        "perfect=0 great=0 good=0 bad=0 miss=2 score=0", 2)]
    // no distance test: a finger sweeping from lane 0 to lane 7 crosses lane 3
    [InlineData("1.2,0,L0,300,began;1.3,0,L7,300,moved", "perfect=0 great=0 good=0 bad=0 miss=2 score=0", 1)]
    public void Crossings_of_the_hit_position_count_and_landings_do_not(string touches, string expected, int mashCount)
    {
        var outcome = PlayHarness.Check(PlayHarness.TableChart(Mash, Beat150), touches);
        Assert.Equal(expected, outcome.Counts);
        Assert.Equal(mashCount, outcome.Value("mashCount"));
    }

    [Fact]
    public void One_sweep_across_two_mash_lanes_scores_on_each()
    {
        var outcome = PlayHarness.Check(PlayHarness.TableChart("96,192,1000,128,2,3000:0:0:0:0:;352,192,1000,128,2,3000:0:0:0:0:", Beat150),
            "1.2,0,L1-0.02,300,began;1.3,0,L5+0.02,300,moved;1.4,0,L1-0.02,300,moved");
        Assert.Equal(4, outcome.Value("mashCount"));
    }

    [Theory]
    // head Perfect at its time; hits every 0.39 s (23 or 24 frames): alive, ends Perfect again
    [InlineData(HeadAtTime, 1.385f, 0.39f, "perfect=2 great=0 good=0 bad=0 miss=0 score=1000000")]
    // hits every 0.41 s (24 or 25 frames): the first 25-frame gap fails it, hits that follow do not mend it
    [InlineData(HeadAtTime, 1.405f, 0.41f, "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    // the gap from the head's judgement to the first hit counts too
    [InlineData(HeadAtTime, 1.405f, 0.1f, "perfect=1 great=0 good=0 bad=0 miss=1 score=500000")]
    // head Great (0.05 late), kept alive: ends Great
    [InlineData("0.9,0,L5,300,began;1.045,0,L3+0.01,300,moved", 1.2f, 0.2f, "perfect=0 great=2 good=0 bad=0 miss=0 score=500000")]
    // head never judged: a Miss 0.12 s after it and another at the end, however it is mashed
    [InlineData("0.5,0,L3+0.01,300,began", 1.2f, 0.1f, "perfect=0 great=0 good=0 bad=0 miss=2 score=0")]
    public void A_mash_ends_with_its_head_judgement_unless_a_beat_passes_without_a_hit(string head, float firstHit, float gap, string expected)
    {
        var scrub = Scrub(firstHit, gap, 2.95f);
        var outcome = PlayHarness.Check(PlayHarness.TableChart(Mash, Beat150), head + ";" + scrub);
        Assert.Equal(expected, outcome.Counts);
        // every crossing is counted, also those after a time-out
        Assert.Equal(scrub.Split(';').Length, outcome.Value("mashCount"));
    }

    [Fact]
    public void A_mash_times_out_by_the_tempo_of_the_section_it_was_placed_in()
    {
        // sections at 0 ms (120), 500 ms (150) and 600 ms (100 BPM): the note at 1000 ms advances one section
        // only, so it rides the 150 BPM section and gaps of 0.45 s fail it
        const string chart = "[TimingPoints]\n0,500,4,2,0,60,1,0\n500,400,4,2,0,60,1,0\n600,600,4,2,0,60,1,0\n\n[HitObjects]\n" + Mash + "\n";
        var outcome = PlayHarness.Check(chart, HeadAtTime + ";" + Scrub(1.44f, 0.45f, 2.95f));
        Assert.Equal("perfect=1 great=0 good=0 bad=0 miss=1 score=500000", outcome.Counts);
    }

    // Finger 0 crosses lane 3's hit position every gap seconds from the first hit to the last time,
    // starting from the right-hand side, where the head's slide left it.
    private static string Scrub(float first, float gap, float last)
    {
        var lines = new List<string>();
        var right = false;
        for (var t = first; t <= last + 1e-4f; t += gap)
        {
            lines.Add(t.ToString("0.####", CultureInfo.InvariantCulture) + ",0,L3" + (right ? "+" : "-") + "0.01,300,moved");
            right = !right;
        }
        return string.Join(";", lines);
    }
}
