/*
 * Plays whole charts through PlayHarness, with a touch replay or auto play, and compares the
 * counts, score and combo of the result. Touches meant to be on time are stamped 5 ms early, so
 * that they are taken on the 60 Hz frame that falls on the note's time. Semicolons separate the
 * notes and touch events in the one-line tables. Each test runs its own play, so a failure here
 * with the rule tests passing points at reading, timing or input rather than at the formulas.
 */
using System.Text;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Score arithmetic on whole plays, and auto play on charts of every shape the reader accepts.</summary>
public class ScoreAndAutoPlayTests
{
    [Fact]
    public void One_bad_and_199_perfects_score_995625()
    {
        // 200 taps on lanes 1 to 6, 0.25 s apart; each touched on time by alternating fingers, one 7 frames late
        var notes = new StringBuilder();
        var touches = new StringBuilder();
        for (var i = 0; i < 200; i++)
        {
            var ms = 1000 + i * 250;
            // Lanes 0 and 7 are left out because a tap there is judged by a slide, and a touch
            // that only begins would miss it.
            var lane = 1 + i % 6;
            notes.Append(32 + 64 * lane).Append(",192,").Append(ms).Append(",1,0,0:0:0:0:;");
            // Note 57 is touched 0.11 - 0.005 = 0.105 s late, and the next frame comes 7 / 60 =
            // 0.117 s after the note, inside the Bad window from 0.10 to 0.12 s.
            var at = ms / 1000.0 + (i == 57 ? 0.11 : 0) - 0.005;
            touches.Append(FormattableString.Invariant($"{at:0.###},{i % 2},L{lane},300,began;{at + 0.055:0.###},{i % 2},L{lane},300,ended;"));
        }
        var outcome = PlayHarness.Check(PlayHarness.TableChart(notes.ToString().TrimEnd(';')), touches.ToString().TrimEnd(';'));
        Assert.Equal("perfect=199 great=0 good=0 bad=1 miss=0 score=995625", outcome.Counts);
        // The Bad breaks the combo and does not count in it: 57 notes come before it, and notes 58
        // to 199 make the longer run of 142.
        Assert.Equal(142, outcome.Value("maxCombo"));
    }

    [Fact]
    public void One_perfect_of_three_scores_333333()
    {
        // The one touch is on lane 2 and takes the middle note (x 160). The notes before and after
        // it are missed but still count in the divisor of three.
        var outcome = PlayHarness.Check(PlayHarness.TableChart("96,192,1000,1,0,0:0:0:0:;160,192,1500,1,0,0:0:0:0:;224,192,2000,1,0,0:0:0:0:"),
            "1.495,0,L2,300,began");
        Assert.Equal("perfect=1 great=0 good=0 bad=0 miss=2 score=333333", outcome.Counts);
    }

    [Fact]
    public void A_chart_of_2500_judgements_played_perfect_scores_exactly_a_million()
    {
        // Notes 20 ms apart are more than a 16.7 ms frame apart, and each lane comes round again
        // after 160 ms, beyond the 0.12 s window, so neighbours cannot take each other's
        // judgement. The sum 2500 × 1,000,000 is too large for an int.
        var notes = string.Join(";", Enumerable.Range(0, 2500).Select(i => $"{32 + 64 * (i % 8)},192,{1000 + i * 20},1,0,0:0:0:0:"));
        var outcome = PlayHarness.Check(PlayHarness.TableChart(notes), null);
        Assert.Equal("perfect=2500 great=0 good=0 bad=0 miss=0 score=1000000", outcome.Counts);
        Assert.Equal(2500, outcome.Value("maxCombo"));
    }

    // Taps, holds and mashes on odd x values (0, 64, 128, 511, 33), an inherited timing point and four
    // tempo changes, an outer-lane hold, two notes together and a mash a tenth of a second long.
    private const string Mixed = """
        osu file format v14

        [General]
        Mode: 3

        [TimingPoints]
        0,500,4,2,0,60,1,0
        1500,-50,4,2,0,60,0,0
        2000,250,4,2,0,60,1,0
        2500,1000,4,2,0,60,1,0
        3000,333.333333333333,4,2,0,60,1,0

        [HitObjects]
        0,192,1000,1,0,0:0:0:0:
        64,192,1100,5,0,0:0:0:0:
        128,192,1200,1,0,0:0:0:0:
        511,192,1300,1,0,0:0:0:0:
        33,192,1400,1,0,0:0:0:0:
        224,192,1500,128,0,2600:0:0:0:0:
        288,192,2100,128,2,3300:0:0:0:0:
        480,192,2200,1,0,0:0:0:0:
        32,192,2700,128,0,2800:0:0:0:0:
        416,192,3100,1,0,0:0:0:0:
        352,192,3100,1,0,0:0:0:0:
        96,192,3500,128,2,3600:0:0:0:0:

        """;

    /// <summary>
    /// The rows change the file's form or the settings but not its notes, so one expected result
    /// serves them all. An offset of -1.2 s moves the first note from 1.0 s to -0.2 s.
    /// </summary>
    public static TheoryData<string, string, float?, float?> Charts => new()
    {
        { "as written", Mixed, null, null },
        { "late offset, fast notes", Mixed, 0.37f, 2.5f },
        { "offset before the music starts", Mixed, -1.2f, null },
        { "CRLF and a byte order mark", "\uFEFF" + Mixed.Replace("\n", "\r\n"), null, null },
        { "no final line break", Mixed.TrimEnd('\n'), null, null },
        { "blank line and comment among the hit objects", Mixed.Replace("33,192,1400", "\n// comment\n33,192,1400"), null, null },
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void Auto_play_ends_all_perfect_with_the_most_combo_and_a_million(string name, string chart, float? offset, float? speed)
    {
        var outcome = PlayHarness.Auto(chart, offset, speed);
        Assert.True(outcome.Code == 0, name + ": " + outcome.Errors);
        // 8 taps + 2 × (2 holds + 2 mashes)
        Assert.Equal("perfect=16 great=0 good=0 bad=0 miss=0 score=1000000", outcome.Counts);
        // Hits within a mash raise mashCount alone: around 78 of them leave the combo at two for
        // each mash, its head and its end.
        Assert.Equal(16, outcome.Value("maxCombo"));
        // about one hit a frame for each mash in progress: 1.2 s and 0.1 s at 60 frames a second
        Assert.InRange(outcome.Value("mashCount"), 74, 82);
    }

    [Fact]
    public void Odd_x_values_are_read_by_their_column()
    {
        // x 64 → lane 1, 128 → lane 2, 511 → lane 7 (outer: a slide), 33 → lane 0 (outer), 300 → lane 4
        var outcome = PlayHarness.Check(
            PlayHarness.TableChart("64,192,1000,1,0,0:0:0:0:;128,192,1500,1,0,0:0:0:0:;511,192,2000,1,0,0:0:0:0:;33,192,2500,1,0,0:0:0:0:;300,192,3000,1,0,0:0:0:0:"),
            "0.995,0,L1,300,began;1.495,1,L2,300,began;1.9,2,L5,300,began;1.995,2,L7,300,moved;2.4,3,L2,300,began;2.495,3,L0,300,moved;2.995,4,L4,300,began");
        // A column is x / 64 rounded down, so 300 gives 4. The fingers for the two outer notes
        // begin on an inner lane with nothing due and then slide over; a wrongly read column would
        // show as a miss.
        Assert.Equal("perfect=5 great=0 good=0 bad=0 miss=0 score=1000000", outcome.Counts);
    }

    /// <summary>
    /// The note moves from 1.00 to 1.05 s, so the touch taken at 1.00 s is now 0.05 s early and
    /// only a Great. The scroll speed of 3 has no part in the judgement.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "1.045,0,L3,300,began", "perfect=1 great=0 good=0 bad=0 miss=0 score=1000000")]
    [InlineData(0.05f, "0.995,0,L3,300,began", "perfect=0 great=1 good=0 bad=0 miss=0 score=500000")]
    public void The_timing_offset_moves_every_note_later(float offset, string touches, string expected)
    {
        Assert.Equal(expected, PlayHarness.Check(PlayHarness.TableChart("224,192,1000,1,0,0:0:0:0:"), touches, offset: offset, speed: 3f).Counts);
    }
}
