/*
 * Feeds malformed, oversized and oddly encoded charts to the reader and checks what survives. Text
 * goes straight into ChartReader.Parse when a test needs the notes, the skipped lines or the
 * reason for a refusal. It goes through PlayHarness or ChartCheck when the exit code, the
 * judgement counts or the error output matter. Several tests use both ways on the same text, so
 * the reader and the full run have to agree. A bad line costs only that line as long as a tempo
 * and a note remain; otherwise the chart is refused.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Charts as hands and tools leave them: out of time order, with a broken line, with absurd numbers.</summary>
public class DamagedChartTests
{
    private const string Tempo = "[TimingPoints]\n0,500,4,2,0,60,1,0\n\n[HitObjects]\n";

    [Fact]
    public void Notes_listed_out_of_time_order_are_put_in_order_stably_and_renumbered()
    {
        // The three notes at 1000 ms stand in the order of lanes 2, 4 and 5, with a later hold
        // between them, so an unstable sort could swap them. A lane is x divided by 64, rounded
        // down: 160 gives 2, 352 gives 5.
        var chart = ChartReader.Parse(Tempo + """
            96,192,2000,1,0,0:0:0:0:
            160,192,1000,1,0,0:0:0:0:
            224,192,1500,128,0,1800:0:0:0:0:
            288,192,1000,1,0,0:0:0:0:
            352,192,1000,1,0,0:0:0:0:

            """, 0f)!;
        // The index follows the sorted order, not the line order: the note written first, at 2000
        // ms, ends up as number 4.
        Assert.Equal([(0, 2, 1f), (1, 4, 1f), (2, 5, 1f), (3, 3, 1.5f), (4, 1, 2f)], chart.Notes.Select(n => (n.index, n.lane, n.time)));
        Assert.Equal((4, 1), (chart.NormalNotesNum, chart.LongNotesNum));
    }

    [Fact]
    public void An_unsorted_chart_hit_on_time_note_for_note_is_all_perfect()
    {
        // The input rows are in time order while the hit objects are not. Lane 2 gets its 0.5 s
        // tap before its 1.0 s tap although the file lists them the other way round, so an
        // unsorted lane would judge the wrong note first.
        var outcome = PlayHarness.Check(PlayHarness.TableChart("96,192,2000,1,0,0:0:0:0:;160,192,1000,1,0,0:0:0:0:;224,192,1500,1,0,0:0:0:0:;160,192,500,1,0,0:0:0:0:"),
            "0.5,0,L2,300,began;0.55,0,L2,300,ended;1.0,1,L2,300,began;1.05,1,L2,300,ended;1.5,2,L3,300,began;1.55,2,L3,300,ended;2.0,3,L1,300,began;2.05,3,L1,300,ended");
        Assert.Equal(0, outcome.Code);
        Assert.Equal("perfect=4 great=0 good=0 bad=0 miss=0 score=1000000", outcome.Counts);
    }

    /// <summary>
    /// The broken line is number 6 because four lines of Tempo and one good note come before it.
    /// NaN has a row of its own since .NET parses it as a valid float, so a parse that succeeds is
    /// not enough to accept a time.
    /// </summary>
    public static TheoryData<string, int, string> BrokenLines => new()
    {
        { "96,192,soon,1,0,0:0:0:0:", 6, "time" },
        { "96,192,NaN,1,0,0:0:0:0:", 6, "time" },
        { "96,192,1200,tap,0,0:0:0:0:", 6, "type" },
        { "96,192,1200,128,0,later:0:0:0:", 6, "end time" },
        { "96,192,1200,128,loud,1400:0:0:0:", 6, "hit sound" },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void A_line_whose_numbers_do_not_read_is_skipped_by_its_number_and_the_rest_plays(string broken, int line, string field)
    {
        // Good notes stand on both sides of the broken line, at x 32 (lane 0) and x 480 (lane 7),
        // so a reader that stopped at the error would lose the second.
        var text = Tempo + "32,192,1000,1,0,0:0:0:0:\n" + broken + "\n480,192,1500,1,0,0:0:0:0:\n";
        var chart = ChartReader.Parse(text, 0f)!;
        Assert.Equal([new SkippedLine(line, field)], chart.SkippedLines);
        Assert.Equal([0, 7], chart.Notes.Select(n => n.lane));

        var log = new List<string>();
        // The sink collects the engine log during the run, to tell a warning written to the error
        // output from one that is logged.
        using (Log.AddSink(log.Add))
        {
            var outcome = PlayHarness.Auto(text);
            Assert.Equal(0, outcome.Code);
            Assert.Equal("perfect=2 great=0 good=0 bad=0 miss=0 score=1000000", outcome.Counts);
            // Single demands exactly one warning, so a chart read twice in one run must not report
            // its skipped line twice.
            var warning = Assert.Single(outcome.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.EndsWith($" line {line} skipped: its {field} is not a number", warning);
        }
        Assert.DoesNotContain(log, l => l.Contains("skipped"));
    }

    /// <summary>
    /// The rows go from no section at all, to no hit objects, to no readable tempo, to no readable
    /// note. In the last one both lines are skipped for different fields, and the chart is refused
    /// because nothing is left.
    /// </summary>
    [Theory]
    [InlineData("just text\n", "no line holds \"TimingPoints\"")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,1,0\n", "no line holds \"HitObjects\"")]
    [InlineData("[TimingPoints]\n0,fast,4,2,0,60,1,0\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n", "no tempo")]
    [InlineData(Tempo + "96,192,abc,1,0,0:0:0:0:\n96,192,1000,x,0,0:0:0:0:\n", "no hit object line could be read")]
    public void A_refused_chart_names_the_reason(string text, string reason)
    {
        Assert.Null(ChartReader.Parse(text, 0f, out var why));
        Assert.StartsWith(reason, why);
        var outcome = PlayHarness.Auto(text);
        Assert.Equal(1, outcome.Code);
        Assert.Contains("chart unreadable: ", outcome.Errors);
        Assert.Contains(reason, outcome.Errors);
    }

    /// <summary>
    /// Both limits are inclusive: the maximum itself is read and one more is refused. The messages
    /// spell the limits out as numbers, so changing a constant means changing these rows.
    /// </summary>
    [Theory]
    [InlineData(1, ChartReader.MaxHitObjects, null)]
    [InlineData(1, ChartReader.MaxHitObjects + 1, "more than 1000000 hit objects")]
    [InlineData(ChartReader.MaxTempoSections, 1, null)]
    [InlineData(ChartReader.MaxTempoSections + 1, 1, "more than 10000 tempo changes")]
    public void A_chart_of_more_notes_or_tempo_changes_than_a_play_is_made_of_is_refused(int tempos, int notes, string? reason)
    {
        var text = new System.Text.StringBuilder("[TimingPoints]\n");
        // Tempo lines are 10 ms apart, so no two share a time. The notes below are all identical,
        // which shows that duplicates count towards the limit.
        for (var i = 0; i < tempos; i++) text.Append(i * 10).Append(",500,4,2,0,60,1,0\n");
        text.Append("[HitObjects]\n");
        for (var i = 0; i < notes; i++) text.Append("96,192,1000,1,0,0:0:0:0:\n");
        var chart = ChartReader.Parse(text.ToString(), 0f, out var why);
        // On success the reason is an empty string, not null.
        Assert.Equal(reason ?? "", why);
        Assert.Equal(reason == null, chart != null);
        if (reason != null) Assert.Contains("chart unreadable: ", PlayHarness.Auto(text.ToString()).Errors);
    }

    [Fact]
    public void A_timing_point_that_does_not_read_is_skipped_when_another_gives_the_tempo()
    {
        var chart = ChartReader.Parse("[TimingPoints]\n0,fast,4,2,0,60,1,0\n0,500,4,2,0,60,1,0\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n", 0f)!;
        Assert.Equal([120f], chart.Bpm);
        Assert.Equal([new SkippedLine(2, "beat length")], chart.SkippedLines);
    }

    /// <summary>
    /// Six hours are 6 * 60 * 60 * 1000 = 21600000 ms, which is still accepted. The only note
    /// starts at one second, so it is the end of the hold that is measured.
    /// </summary>
    [Theory]
    [InlineData("21600000", 0)]
    [InlineData("21600001", 1)]
    public void The_six_hour_limit_is_kept_to_the_millisecond(string endMs, int code)
    {
        var text = Tempo + "96,192,1000,128,0," + endMs + ":0:0:0:0:\n";
        var errors = new StringWriter();
        Assert.Equal(code == 0, ChartCheck.CheckChart(text, 0f, "long.osu", errors) != null);
        if (code == 1) Assert.StartsWith("chart too long", errors.ToString());
    }

    /// <summary>
    /// Steps are whole multiples of four beats. At 0.01 s four beats last 0.04 s, too short, so the
    /// step is 8. At 1/1024 s, 0.05 / (4/1024) = 12.8 rounds up to 13 groups. The last but one
    /// needs 12501 groups, not 12500, because 0.000001f lies slightly below one millionth. A zero
    /// beat can never fill the gap and gives int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0.0125f, 4)]
    [InlineData(0.01f, 8)]
    [InlineData(1f / 1024, 13 * 4)]
    [InlineData(0.000001f, 12501 * 4)]
    [InlineData(0f, int.MaxValue)]
    public void Bar_lines_stand_at_least_fifty_milliseconds_apart(float beatSeconds, int step)
    {
        Assert.Equal(step, GameController.BarLineStep(beatSeconds));
        // The product is taken in double so that float rounding cannot lift a step that is too
        // short up to the limit.
        if (step != int.MaxValue) Assert.True(step * (double)beatSeconds >= GameController.MinBarLineGapSeconds);
    }

    [Fact]
    public void A_beat_length_of_a_thousandth_of_a_millisecond_plays_with_a_bounded_number_of_bar_lines()
    {
        // The second note at 120 s makes the song long: at a millionth of a second per beat, a
        // line every four beats would mean 30 million bar lines.
        var text = "[TimingPoints]\n0,0.001,4,2,0,60,1,0\n\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n160,192,120000,1,0,0:0:0:0:\n";
        var outcome = PlayHarness.Auto(text);
        Assert.Equal(0, outcome.Code);
        Assert.Equal("perfect=2 great=0 good=0 bad=0 miss=0 score=1000000", outcome.Counts);

        using var play = PlayHarness.StartChart(text);
        // Counts the bar lines in the whole object tree, the given object included.
        static int Bars(GameObject o) => (o.Name == "barLine" ? 1 : 0) + o.Children.Sum(Bars);
        // 30 s of music at one bar line each 50 ms at most
        Assert.InRange(Bars(play.Play.GameObject), 2, 600);
    }

    [Theory]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    [InlineData("utf-8")]
    public void A_chart_saved_with_a_byte_order_mark_reads_in_its_encoding(string encoding)
    {
        var text = Tempo + "32,192,1000,1,0,0:0:0:0:\n480,192,1500,1,0,0:0:0:0:\n";
        var e = System.Text.Encoding.GetEncoding(encoding);
        var file = Path.Combine(Path.GetTempPath(), "pv-bom-" + Guid.NewGuid().ToString("N") + ".osu");
        // GetBytes does not write the byte order mark, so the preamble is put in front by hand.
        File.WriteAllBytes(file, [.. e.GetPreamble(), .. e.GetBytes(text)]);
        try
        {
            var output = new StringWriter();
            // The chart goes in as a file because decoding happens when bytes are read; a string
            // handed to the harness would bypass it.
            Assert.Equal(0, ChartCheck.Run(new ChartCheckOptions { Play = file, Auto = true }, output, new StringWriter()));
            Assert.Contains("result perfect=2 great=0 good=0 bad=0 miss=0 score=1000000", output.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_file_without_end_is_refused_as_unreadable_without_reading_it_all()
    {
        var errors = new StringWriter();
        // The device never reports an end, so the run returns only if reading stops at the size
        // cap. The test needs a system that has /dev/zero.
        var code = ChartCheck.Run(new ChartCheckOptions { Play = "/dev/zero", Auto = true }, new StringWriter(), errors);
        Assert.Equal(1, code);
        Assert.Equal("chart unreadable: /dev/zero: larger than 64 MiB", errors.ToString().Trim());
    }
}
