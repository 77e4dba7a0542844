/*
 * Feeds fixed inputs to the static helpers of SongSelectRules and compares labels, difficulty
 * steps, list positions and title order with exact results. Each case is a direct call that needs
 * no scene, host or save data, so the tests do not depend on one another. The title test sorts
 * MusicInfomation objects with a comparison made for a named culture, which keeps its result apart
 * from the culture of the machine.
 */
using System.Globalization;
using Pulsovar.Game.SongSelect;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.SongSelect;

public class SongSelectRulesTests
{
    /// <summary>
    /// A minimum of 0 stands for a song with one tempo, so the label then shows the second number
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, 150, "BPM 150")]
    [InlineData(120, 180, "BPM 120-180")]
    [InlineData(140, 180, "BPM 140-180")]
    public void TempoLabelShowsTheRangeOnlyForASongWhoseTempoChanges(int minBpm, int bpm, string expected) =>
        Assert.Equal(expected, SongSelectRules.TempoLabel(minBpm, bpm));

    [Theory]
    [InlineData("", "feat.")]
    [InlineData("Vela Marr", "feat.Vela Marr")]
    public void FeatLabelPutsTheArtistRightAfterThePrefix(string feat, string expected) =>
        Assert.Equal(expected, SongSelectRules.FeatLabel(feat));

    /// <summary>
    /// Next wraps from 2 to 0 and previous from 0 to 2. For the stray 7, next lands on 0 and
    /// previous on 2, so one step either way is enough to return to 0-2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(7, 0, 2)]   // a stray difficulty from elsewhere comes back into range
    public void DifficultyTurnsEasyNormalHardAndBack(int level, int next, int previous)
    {
        Assert.Equal(next, SongSelectRules.NextLevel(level));
        Assert.Equal(previous, SongSelectRules.PreviousLevel(level));
    }

    /// <summary>
    /// The numbers follow height = 1200 + 150 per entry and y = -600 - 150 per index. Twelve
    /// entries give 1200 + 1800 = 3000, and the last, index 11, sits at -600 - 1650 = -2250. That
    /// leaves 750 below the last entry whatever the count.
    /// </summary>
    [Theory]
    [InlineData(12, 3000f, -2250f)]
    [InlineData(1, 1350f, -600f)]
    [InlineData(10, 2700f, -1950f)]
    public void ContentFitsTheEntriesAndTheLastSitsBelowTheOthers(int entries, float height, float lastY)
    {
        Assert.Equal(height, SongSelectRules.ContentHeight(entries));
        Assert.Equal(lastY, SongSelectRules.EntryY(entries - 1));
    }

    /// <summary>
    /// The expected x is distance times bend, less 25: 100 * 0.5 - 25 = 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -25f)]
    [InlineData(100f, 1f, 75f)]
    [InlineData(100f, 0.5f, 25f)]
    public void BendMovesAnEntryRightByItsDistanceFromTheMiddle(float distance, float bend, float x) =>
        Assert.Equal(x, SongSelectRules.BendX(distance, bend));

    private static readonly string[] Titles = ["Zebra", "apple", "Ängel", "Banana"];

    // A collation, not code units: "apple" comes before "Banana" in both, and the umlaut sorts as an A in
    // German but after Z in Swedish.
    [Theory]
    [InlineData("de-DE", new[] { "Ängel", "apple", "Banana", "Zebra" })]
    [InlineData("sv-SE", new[] { "apple", "Banana", "Zebra", "Ängel" })]
    public void TitleOrderFollowsTheCollationOfTheCulture(string culture, string[] expected)
    {
        var songs = Titles.Select(t => new MusicInfomation { title = t }).ToList();
        songs.Sort(SongSelectRules.ByTitle(CultureInfo.GetCultureInfo(culture)));
        Assert.Equal(expected, songs.Select(s => s.title));
    }
}
