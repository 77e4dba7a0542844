/*
 * Checks the chart files in the content folder for playability, for timing against the music and
 * for agreement with the generator and the catalogue. Charts supplies each pair of song and
 * difficulty; Read loads the file through ChartReader, and the tests inspect the notes that come
 * back. Where the content tool's own rating or rules are needed, ToChartNote first turns the
 * game's notes, timed in seconds, into the tool's notes in milliseconds. The last two tests cover
 * the tutorial chart and the panel timeline that goes with it.
 */
using Pulsovar.ContentTool.Charts;
using Pulsovar.ContentTool.Music;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.ContentTool.Tests;

/// <summary>The shipped charts, read by the game's own chart reader.</summary>
public class ChartContentTests
{
    /// <summary>
    /// Ten songs with three difficulties each give 30 cases.
    /// </summary>
    public static TheoryData<int, int> Charts()
    {
        var data = new TheoryData<int, int>();
        for (int song = 0; song < 10; song++)
            for (int difficulty = 0; difficulty < 3; difficulty++)
                data.Add(song, difficulty);
        return data;
    }

    /// <summary>
    /// Indexes by position, while catalogue entries are found by their number field, so a song's
    /// place in SongLibrary.Catalogue has to equal its number.
    /// </summary>
    private static Song SongNumber(int number) => SongLibrary.Catalogue[number]();

    private static string ChartText(string title, int difficulty) =>
        File.ReadAllText(ContentFolder.PathOf($"BeatMap/{title}/{difficulty}", ".osu"));

    /// <summary>
    /// Parse returns null for a chart it can't read; throwing here names the chart instead of
    /// failing later on a null reference.
    /// </summary>
    private static ChartData Read(string title, int difficulty) =>
        ChartReader.Parse(ChartText(title, difficulty), 0f) ?? throw new Xunit.Sdk.XunitException($"{title}/{difficulty} is not readable");

    [Theory]
    [MemberData(nameof(Charts))]
    public void Chart_is_playable(int number, int difficulty)
    {
        var chart = Read(SongNumber(number).Info.Title, difficulty);
        var notes = chart.Notes;
        Assert.NotEmpty(notes);
        // Equal times are allowed because the notes of a chord share one.
        for (int i = 1; i < notes.Length; i++)
            Assert.True(notes[i].time >= notes[i - 1].time, $"note {i} at {notes[i].time} comes before note {i - 1}");
        Assert.All(notes, n => Assert.InRange(n.lane, 0, 7));

        // Holds the earliest time at which each lane may be used again. A hold ending at 2.0 s
        // frees its lane at 2.1 s, so a note there at 2.05 s fails. The half millisecond of slack
        // absorbs float rounding.
        var laneFreeAt = new float[8];
        foreach (var n in notes)
        {
            Assert.True(n.time >= laneFreeAt[n.lane] - 0.0005f, $"lane {n.lane} still busy at {n.time}");
            // A tap has no length, so it skips the end checks and does not block its lane.
            if (n.type == NoteType.Tap) continue;
            Assert.True(n.timeEnd > n.time);
            if (n.type == NoteType.Mash) Assert.True(n.timeEnd - n.time >= 0.999f, $"mash at {n.time} is shorter than 1 s");
            laneFreeAt[n.lane] = n.timeEnd + 0.1f;
        }
        // The hardest chart may have three notes at once, the others two.
        int chordLimit = difficulty == 2 ? 3 : 2;
        Assert.All(notes.GroupBy(n => n.time), g => Assert.True(g.Count() <= chordLimit, $"{g.Count()} notes at {g.Key}"));

        // The easiest chart uses only taps on the inner lanes 1 to 6. The other two must contain
        // holds, one to four mashes and at least one note on an outer lane, 0 or 7.
        if (difficulty == 0)
        {
            Assert.All(notes, n => Assert.Equal(NoteType.Tap, n.type));
            Assert.All(notes, n => Assert.InRange(n.lane, 1, 6));
        }
        else
        {
            Assert.True(chart.LongNotesNum > 0, "no hold notes");
            Assert.InRange(chart.MashNotesNum, 1, 4);
            Assert.Contains(notes, n => n.lane is 0 or 7);
        }
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void Notes_sit_on_events_of_the_song(int number, int difficulty)
    {
        var song = SongNumber(number);
        // Sorted because NearestDistance does a binary search; Distinct merges instruments that
        // sound together.
        var onsets = song.Events().Select(e => e.Time).Distinct().Order().ToArray();
        var notes = Read(song.Info.Title, difficulty).Notes;
        int onEvent = notes.Count(n => NearestDistance(onsets, n.time) <= 0.010);
        // One note in twenty may lie off the events: of 200 notes, at least 190 must be within 10
        // ms.
        Assert.True(onEvent >= 0.95 * notes.Length, $"only {onEvent} of {notes.Length} notes lie within 10 ms of an event");
    }

    /// <summary>
    /// Needs an ascending array. On a miss, BinarySearch returns the complement of the index of the
    /// first larger element, so only that element and the one before it can be nearest. For {1.0,
    /// 2.0} and 1.3 the index is 1, the distances are 0.7 and 0.3, and the result is 0.3. An empty
    /// array gives double.MaxValue.
    /// </summary>
    private static double NearestDistance(double[] sorted, double time)
    {
        int index = Array.BinarySearch(sorted, time);
        if (index >= 0) return 0;
        index = ~index;
        double best = double.MaxValue;
        if (index < sorted.Length) best = sorted[index] - time;
        if (index > 0) best = Math.Min(best, time - sorted[index - 1]);
        return best;
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void Shipped_chart_is_what_the_generator_writes(int number, int difficulty)
    {
        var song = SongNumber(number);
        // Generates the chart again and compares the whole text, so a change in the composer,
        // generator or writer that alters even one character fails here until the content is
        // regenerated. This relies on generation being repeatable.
        var expected = OsuChartWriter.Write(song, difficulty, ChartGenerator.Generate(song, difficulty), Difficulty.Names[difficulty]);
        Assert.True(expected == ChartText(song.Info.Title, difficulty), "content/ is stale: run the content tool again");
    }

    [Theory]
    [MemberData(nameof(CatalogueTests.SongNumbers), MemberType = typeof(CatalogueTests))]
    public void Harder_charts_have_more_notes(int number)
    {
        string title = SongNumber(number).Info.Title;
        var counts = Enumerable.Range(0, 3).Select(d => Read(title, d).Notes.Length).ToArray();
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], $"note counts {string.Join("/", counts)}");
    }

    [Theory]
    [MemberData(nameof(CatalogueTests.SongNumbers), MemberType = typeof(CatalogueTests))]
    public void Catalogue_levels_rate_the_shipped_charts(int number)
    {
        string title = SongNumber(number).Info.Title;
        // Rates the notes read back from the files, so the catalogue's levels must match what is
        // on disk. The three charts are rated together because Levels adjusts them relative to
        // each other.
        var charts = Enumerable.Range(0, 3)
            .Select(d => (IReadOnlyList<ChartNote>)Read(title, d).Notes.Select(ToChartNote).ToList()).ToArray();
        var entry = ContentFolder.Catalogue().Single(e => e.GetProperty("number").GetInt32() == number);
        Assert.Equal(LevelRating.Levels(charts), entry.GetProperty("level").EnumerateArray().Select(l => l.GetInt32()));
    }

    [Fact]
    public void Tutorial_teaches_tap_slide_hold_and_mash_in_that_order()
    {
        Assert.True(File.Exists(ContentFolder.PathOf("Music/Tutorial", ".ogg")));
        var chart = ChartReader.Parse(File.ReadAllText(ContentFolder.PathOf("BeatMap/Tutorial/0", ".osu")), 0f);
        Assert.NotNull(chart);
        var notes = chart.Notes;
        // Taps on inner lanes are plain taps and those on lanes 0 and 7 are slides. First throws
        // if a kind is absent, so the tutorial must contain all four.
        float firstTap = notes.First(n => n.type == NoteType.Tap && n.lane is > 0 and < 7).time;
        float firstSlide = notes.First(n => n.type == NoteType.Tap && n.lane is 0 or 7).time;
        float firstHold = notes.First(n => n.type == NoteType.Hold).time;
        float firstMash = notes.First(n => n.type == NoteType.Mash).time;
        Assert.True(firstTap < firstSlide && firstSlide < firstHold && firstHold < firstMash);
        Assert.Empty(ChartRules.Check(notes.Select(ToChartNote).ToList(), Difficulty.Normal));
    }

    /// <summary>
    /// Converts seconds to whole milliseconds; a hold from 2 s to 2.6 s becomes 2000 and 2600.
    /// Rounding keeps a float just under a whole millisecond from losing one. A tap gets end 0, as
    /// in the charts the tool writes.
    /// </summary>
    private static ChartNote ToChartNote(BeatMap n) => new(
        (int)Math.Round(n.time * 1000), n.type == NoteType.Tap ? 0 : (int)Math.Round(n.timeEnd * 1000), n.lane,
        n.type switch { NoteType.Hold => NoteKind.Hold, NoteType.Mash => NoteKind.Mash, _ => NoteKind.Tap });

    [Fact]
    public void Tutorial_timeline_shows_each_panel_before_its_lesson()
    {
        using var timeline = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder.Root, "Tutorial", "Timeline.json")));
        var panels = timeline.RootElement.EnumerateArray().ToArray();
        // Panels must be stored in number order, which lets the checks below index them by
        // position.
        Assert.Equal([1, 2, 3, 4, 5], panels.Select(p => p.GetProperty("panel").GetInt32()));
        var shows = panels.Select(p => p.GetProperty("show").GetDouble()).ToArray();
        Assert.Equal(shows.Order(), shows);
        Assert.All(panels, p => Assert.True(p.GetProperty("hide").GetDouble() > p.GetProperty("show").GetDouble()));
        Assert.All(panels, p => Assert.True(File.Exists(ContentFolder.PathOf(p.GetProperty("resource").GetString()!, ".png"))));

        var notes = ChartReader.Parse(File.ReadAllText(ContentFolder.PathOf("BeatMap/Tutorial/0", ".osu")), 0f)!.Notes;
        // Index 1 is panel 2, because panels count from one. Panels 2, 3 and 4 must appear before
        // the first slide, hold and mash.
        Assert.True(shows[1] < notes.First(n => n.lane is 0 or 7).time);
        Assert.True(shows[2] < notes.First(n => n.type == NoteType.Hold).time);
        Assert.True(shows[3] < notes.First(n => n.type == NoteType.Mash).time);
    }
}
