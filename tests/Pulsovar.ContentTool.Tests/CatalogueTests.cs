/*
 * Checks the song catalogue against the files it points to and the song descriptions in code.
 * Entry finds one song by number, and the theories repeat their checks for each value of
 * SongNumbers. A song's title and artwork fields then give the paths of its music, picture and
 * chart, which ContentFolder resolves and decodes. The tests share no changing state and read the
 * content from disk again each time, so their order does not matter.
 */
using System.Text.Json;
using Pulsovar.ContentTool.Music;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.ContentTool.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Compared by exact name, order and count, so adding, renaming or moving a field in
    /// catalogue.json means changing this list too.
    /// </summary>
    private static readonly string[] FieldOrder =
        ["number", "level", "rank", "highScore", "bpm", "minBpm", "chartDesigner", "title", "artwork", "feat", "startTime", "dowloadURL"];

    public static TheoryData<int> SongNumbers => new(Enumerable.Range(0, 10));

    /// <summary>
    /// Single throws when a number is missing or occurs twice, so a test that gets an entry has
    /// also shown its number to be unique.
    /// </summary>
    private static JsonElement Entry(int number) => ContentFolder.Catalogue().Single(e => e.GetProperty("number").GetInt32() == number);

    [Fact]
    public void Catalogue_lists_songs_0_to_9_with_the_entry_fields_in_declaration_order()
    {
        var entries = ContentFolder.Catalogue();
        Assert.Equal(Enumerable.Range(0, 10), entries.Select(e => e.GetProperty("number").GetInt32()).Order());
        foreach (var entry in entries)
            Assert.Equal(FieldOrder, entry.EnumerateObject().Select(p => p.Name));
        // Titles must differ because they name the music file and the chart folder; two equal
        // titles would share content.
        Assert.Equal(10, entries.Select(e => e.GetProperty("title").GetString()).Distinct().Count());
        Assert.Contains(entries, e => e.GetProperty("minBpm").GetInt32() > 0);
    }

    [Theory]
    [MemberData(nameof(SongNumbers))]
    public void Entry_values_are_consistent(int number)
    {
        var entry = Entry(number);
        var levels = entry.GetProperty("level").EnumerateArray().Select(l => l.GetInt32()).ToArray();
        Assert.Equal(3, levels.Length);
        Assert.All(levels, l => Assert.InRange(l, 1, 15));
        // Growth is strict: 3/8/12 passes, 5/5/7 fails.
        Assert.True(levels[0] < levels[1] && levels[1] < levels[2], $"levels {string.Join("/", levels)} must grow from Easy to Hard");
        Assert.Equal([0, 0, 0], entry.GetProperty("rank").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal([0, 0, 0], entry.GetProperty("highScore").EnumerateArray().Select(v => v.GetInt32()));

        int bpm = entry.GetProperty("bpm").GetInt32(), minBpm = entry.GetProperty("minBpm").GetInt32();
        Assert.InRange(bpm, 85, 205);
        // Zero marks a song with a single tempo; otherwise minBpm is the slowest tempo and must
        // lie below bpm.
        Assert.True(minBpm == 0 || minBpm < bpm);
        Assert.StartsWith("https://pulsovar.example/songs/", entry.GetProperty("dowloadURL").GetString());
        Assert.False(string.IsNullOrWhiteSpace(entry.GetProperty("chartDesigner").GetString()));

        string title = entry.GetProperty("title").GetString()!;
        // The title becomes part of a path, so it may hold only ASCII characters that the current
        // platform allows in file names.
        Assert.DoesNotContain(title, c => Path.GetInvalidFileNameChars().Contains(c) || c > 127);
        var (_, _, seconds, _) = ContentFolder.DecodeOgg(ContentFolder.PathOf("Music/" + title, ".ogg"));
        // Leaves at least 15 seconds of music after the start point: a 100 second song may start
        // at 85 at the latest.
        Assert.InRange(entry.GetProperty("startTime").GetSingle(), 0f, (float)seconds - 15f);
    }

    [Theory]
    [MemberData(nameof(SongNumbers))]
    public void Music_decodes_as_stereo_44k_between_90_and_150_seconds_without_clipping(int number)
    {
        string title = Entry(number).GetProperty("title").GetString()!;
        var (channels, rate, seconds, peak) = ContentFolder.DecodeOgg(ContentFolder.PathOf("Music/" + title, ".ogg"));
        Assert.Equal(2, channels);
        Assert.Equal(44100, rate);
        Assert.InRange(seconds, 90, 150);
        // 0.891 is -1 dBFS as a linear sample value, since 20 * log10(0.891) is about -1.0.
        Assert.True(peak <= 0.891f, $"{title} peaks at {20 * Math.Log10(peak):F2} dBFS, above -1 dBFS");
        Assert.True(peak > 0.3f, $"{title} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(SongNumbers))]
    public void Artwork_decodes_as_a_square_picture(int number)
    {
        string artwork = Entry(number).GetProperty("artwork").GetString()!;
        var image = ContentFolder.DecodePng(ContentFolder.PathOf("ArtWork/" + artwork, ".png"));
        Assert.Equal(512, image.Width);
        Assert.Equal(512, image.Height);
    }

    [Fact]
    public void Catalogue_matches_the_song_descriptions()
    {
        foreach (var make in SongLibrary.Catalogue)
        {
            var song = make();
            var entry = Entry(song.Info.Number);
            Assert.Equal(song.Info.Title, entry.GetProperty("title").GetString());
            Assert.Equal((int)song.Tempo.MaxBpm, entry.GetProperty("bpm").GetInt32());
            // The cast drops any fraction, and a song with one tempo section must store 0 instead
            // of repeating its bpm.
            Assert.Equal(song.Tempo.Sections.Count > 1 ? (int)song.Tempo.MinBpm : 0, entry.GetProperty("minBpm").GetInt32());
        }
    }

    [Fact]
    public void Special_song_has_a_chart_with_a_tempo_change()
    {
        string title = Entry(7).GetProperty("title").GetString()!;
        // Chart 2 is the hardest of the three. Its slowest and fastest tempos must agree with the
        // catalogue's minBpm and bpm.
        var chart = ChartReader.Parse(File.ReadAllText(ContentFolder.PathOf($"BeatMap/{title}/2", ".osu")), 0f);
        Assert.NotNull(chart);
        Assert.True(chart.Bpm.Count > 1);
        Assert.Equal(Entry(7).GetProperty("minBpm").GetInt32(), (int)chart.Bpm.Min());
        Assert.Equal(Entry(7).GetProperty("bpm").GetInt32(), (int)chart.Bpm.Max());
    }
}
