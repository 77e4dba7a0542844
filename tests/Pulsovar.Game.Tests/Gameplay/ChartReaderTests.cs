/*
 * Checks how ChartReader.Parse turns chart text into tempo sections and notes, and when it returns
 * null instead. Tests pass the text with a timing offset in seconds and compare the arrays of the
 * result; the Chart helper supplies a valid timing section where only hit objects matter. Section
 * starts stay in milliseconds as written, while note times are in seconds.
 */
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

public class ChartReaderTests
{
    // A small chart in the shape editors write: other sections before and between, an inherited point,
    // a tap on each outer lane, a plain note with the new-combo bit, a hold and a mash.
    private const string Golden = """
        osu file format v14

        [General]
        AudioFilename: audio.ogg
        Mode: 3

        [Metadata]
        Title:Golden

        [TimingPoints]
        1000,500,4,2,0,60,1,0
        2000,-100,4,2,0,60,0,0
        30000,250,4,2,0,60,1,0

        [Colours]
        Combo1 : 255,0,0

        [HitObjects]
        32,192,1500,1,0,0:0:0:0:
        96,192,1750,5,0,0:0:0:0:
        224,192,2000,128,0,2600:0:0:0:0:
        224,192,3000,128,2,3600:0:0:0:0:
        480,192,31000,1,0,0:0:0:0:

        """;

    [Fact]
    public void Golden_chart_reads_tempo_sections_and_every_note()
    {
        var chart = ChartReader.Parse(Golden, 0f)!;

        Assert.Equal([1000f, 30000f], chart.Offset);
        // Tempo is 60000 divided by the beat length, so 500 gives 120 and 250 gives 240. The
        // inherited line with -100 makes no section.
        Assert.Equal([120f, 240f], chart.Bpm);
        // These are the positions of the two header lines in the text, counted from 0.
        Assert.Equal(9, chart.TimigIndex);
        Assert.Equal(17, chart.HitobjIndex);
        Assert.Equal((3, 1, 1), (chart.NormalNotesNum, chart.LongNotesNum, chart.MashNotesNum));
        // Three taps count once, the hold and the mash twice: 3 + 2 * 2 = 7.
        Assert.Equal(7, chart.MaxCombo);

        var n = chart.Notes;
        Assert.Equal(5, n.Length);
        Assert.Equal([0, 1, 2, 3, 4], n.Select(x => x.index));
        Assert.Equal([0, 1, 3, 3, 7], n.Select(x => x.lane));
        // Type 5 is the tap bit 1 plus 4 and still reads as a tap. Of the two lines with type 128,
        // the fifth field makes 0 a hold and 2 a mash.
        Assert.Equal([NoteType.Tap, NoteType.Tap, NoteType.Hold, NoteType.Mash, NoteType.Tap], n.Select(x => x.type));
        Assert.Equal([1.5f, 1.75f, 2f, 3f, 31f], n.Select(x => x.time));
        Assert.Equal([0f, 0f, 2.6f, 3.6f, 0f], n.Select(x => x.timeEnd));
        Assert.All(n, x => Assert.Equal(15, x.touchPosState.Length));
    }

    [Fact]
    public void Carriage_returns_and_a_byte_order_mark_change_nothing()
    {
        var plain = ChartReader.Parse(Golden, 0f)!;
        var windows = ChartReader.Parse("\uFEFF" + Golden.Replace("\n", "\r\n"), 0f)!;

        Assert.Equal(plain.Bpm, windows.Bpm);
        Assert.Equal(plain.Offset, windows.Offset);
        Assert.Equal(plain.Notes.Select(Describe), windows.Notes.Select(Describe));
    }

    [Fact]
    public void Timing_offset_moves_note_times_but_not_section_starts()
    {
        var chart = ChartReader.Parse(Golden, 0.05f)!;

        Assert.Equal([1000f, 30000f], chart.Offset);
        // The offset is added after the change from milliseconds to seconds. A tap's end stays 0
        // rather than becoming 0.05.
        Assert.Equal(1.5f + 0.05f, chart.Notes[0].time);
        Assert.Equal(0.05f + 2.6f, chart.Notes[2].timeEnd);
        Assert.Equal(0f, chart.Notes[0].timeEnd);
    }

    /// <summary>
    /// The lane is x divided by 64, rounded down and held within 0 to 7: 63 gives 0, 64 gives 1,
    /// 600 gives 7 and -20 gives 0.
    /// </summary>
    [Theory]
    [InlineData("32", 0)]
    [InlineData("96", 1)]
    [InlineData("160", 2)]
    [InlineData("224", 3)]
    [InlineData("288", 4)]
    [InlineData("352", 5)]
    [InlineData("416", 6)]
    [InlineData("480", 7)]
    [InlineData("33", 0)]
    [InlineData("0", 0)]
    [InlineData("63", 0)]
    [InlineData("64", 1)]
    [InlineData("128", 2)]
    [InlineData("448", 7)]
    [InlineData("511", 7)]
    [InlineData("600", 7)]
    [InlineData("-20", 0)]
    [InlineData("96.0", 1)]
    public void Lane_comes_from_the_column_of_x(string x, int lane)
    {
        var chart = ChartReader.Parse(Chart($"{x},192,1000,1,0,0:0:0:0:"), 0f)!;
        Assert.Equal(lane, chart.Notes.Single().lane);
    }

    [Fact]
    public void A_chart_written_on_other_column_x_values_spreads_over_all_lanes()
    {
        // These x values are the left edges of the columns, from 0 to 448, not the centres such as
        // 32 and 96 used elsewhere.
        var lines = string.Join("\n", Enumerable.Range(0, 8).Select(i => $"{i * 64},192,{1000 + i * 100},1,0,0:0:0:0:"));
        var chart = ChartReader.Parse(Chart(lines), 0f)!;
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], chart.Notes.Select(n => n.lane));
    }

    /// <summary>
    /// Only the first line makes a section: the second has 0 in its seventh field, the third has
    /// seven fields and the last has nine.
    /// </summary>
    [Fact]
    public void Only_uninherited_eight_field_timing_lines_make_sections()
    {
        var chart = ChartReader.Parse("""
            [TimingPoints]
            1000,500,4,2,0,60,1,0
            1500,-50,4,2,0,60,0,0
            2000,400,4,2,0,60,1
            garbage line
            3000,300,4,2,0,60,1,0,9

            [HitObjects]
            32,192,1000,1,0,0:0:0:0:

            """, 0f)!;
        Assert.Equal([1000f], chart.Offset);
        Assert.Equal([120f], chart.Bpm);
    }

    /// <summary>
    /// A hit object needs six comma-separated fields, so the line at 1200 with five is skipped. The
    /// index counts the notes kept, not the lines, and so has no gaps.
    /// </summary>
    [Fact]
    public void Hit_object_lines_of_another_shape_are_skipped_and_leave_no_empty_record()
    {
        var chart = ChartReader.Parse(Chart("""
            32,192,1000,1,0,0:0:0:0:

            // comment
            96,192,1200,1,0
            160,192,1400,1,0,0:0:0:0:
            """), 0f)!;
        Assert.Equal([1f, 1.4f], chart.Notes.Select(n => n.time));
        Assert.Equal([0, 1], chart.Notes.Select(n => n.index));
    }

    [Fact]
    public void Last_hit_object_without_a_final_line_break_is_still_read()
    {
        var chart = ChartReader.Parse("[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n32,192,1000,1,0,0:0:0:0:\n96,192,1100,1,0,0:0:0:0:", 0f)!;
        Assert.Equal(2, chart.Notes.Length);
    }

    [Fact]
    public void A_later_header_line_replaces_an_earlier_one()
    {
        var chart = ChartReader.Parse("""
            [HitObjects]
            [TimingPoints]
            0,500,4,2,0,60,1,0
            [HitObjects]
            32,192,1000,1,0,0:0:0:0:

            """, 0f)!;
        Assert.Equal(1, chart.TimigIndex);
        Assert.Equal(3, chart.HitobjIndex);
        Assert.Single(chart.Notes);
    }

    /// <summary>
    /// Parse answers with null, not an exception. A beat length of 0 would make the tempo infinite,
    /// and NaN has its own case because .NET parses it as a number.
    /// </summary>
    [Theory]
    [InlineData("no headers at all")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,1,0\n")]
    [InlineData("[HitObjects]\n32,192,1000,1,0,0:0:0:0:\n")]
    [InlineData("[TimingPoints]\n[HitObjects]\n32,192,1000,1,0,0:0:0:0:\n")]
    [InlineData("[TimingPoints]\n0,abc,4,2,0,60,1,0\n[HitObjects]\n")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,x,0\n[HitObjects]\n")]
    [InlineData("[TimingPoints]\n0,0,4,2,0,60,1,0\n[HitObjects]\n")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n32,192,soon,1,0,0:0:0:0:\n")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n32,192,1000,1.5,0,0:0:0:0:\n")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n32,192,1000,128,0,later:0:0:0:\n")]
    [InlineData("[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n32,192,NaN,1,0,0:0:0:0:\n")]
    public void Text_that_is_not_a_playable_chart_reads_as_none(string text)
    {
        Assert.Null(ChartReader.Parse(text, 0f));
    }

    [Fact]
    public void Numbers_read_the_same_under_a_comma_decimal_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German groups digits with a dot, so a culture-dependent parse would read 461.538 as
            // 461538.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var chart = ChartReader.Parse("[TimingPoints]\n0,461.538,4,2,0,60,1,0\n[HitObjects]\n32,192,1000.5,1,0,0:0:0:0:\n", 0f)!;
            Assert.Equal(1000f / 461.538f * 60f, chart.Bpm[0]);
            Assert.Equal(1000.5f / 1000f, chart.Notes[0].time);
        }
        finally
        {
            // Restored even when an assertion fails, so that the changed culture does not reach
            // later tests.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    private static string Chart(string hitObjects) => "[TimingPoints]\n0,500,4,2,0,60,1,0\n\n[HitObjects]\n" + hitObjects + "\n";

    /// <summary>
    /// Joins the fields to be compared as text; touchPosState is left out.
    /// </summary>
    private static string Describe(BeatMap n) => $"{n.index}|{n.lane}|{n.type}|{n.time}|{n.timeEnd}";
}
