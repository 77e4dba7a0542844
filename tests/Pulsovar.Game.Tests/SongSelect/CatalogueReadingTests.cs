/*
 * Feeds hand-written JSON to Catalogue.Parse and checks which songs it keeps and what it logs
 * about the others. A refused entry costs only itself: the rest of the list is still returned.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.SongSelect;

public class CatalogueReadingTests
{
    private static string Entry(int number, string title) =>
        "{\"number\":" + number + ",\"level\":[1,2,3],\"title\":\"" + title + "\",\"artwork\":\"none\",\"bpm\":120}";

    /// <summary>
    /// Numbers 0 to 19 are accepted, so 19 and 20 sit on either side of the upper limit and -1 lies
    /// below the lower one. For a repeated number the earlier entry wins.
    /// </summary>
    [Theory]
    [InlineData(19, true, "")]
    [InlineData(20, false, "catalogue: song \"Late\" refused, number 20 is outside 0 to 19")]
    [InlineData(-1, false, "catalogue: song \"Late\" refused, number -1 is outside 0 to 19")]
    [InlineData(3, false, "catalogue: song \"Late\" refused, number 3 is already \"Early\"")]
    public void EntryWithoutABestScoreSlotOfItsOwnIsRefusedWithALine(int number, bool kept, string line)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        var songs = Catalogue.Parse("[" + Entry(3, "Early") + "," + Entry(number, "Late") + "]");
        Assert.Equal(kept ? ["Early", "Late"] : ["Early"], songs.Select(s => s.title));
        Assert.Equal(kept ? [] : [line], lines);
    }

    [Fact]
    public void SongWhoseArtworkAndMusicAreMissingIsStillListed()
    {
        // Parsing does not depend on the assets: both lookups below give null, yet the song is in
        // the list.
        var songs = Catalogue.Parse("[" + Entry(0, "Nowhere") + "]");
        Assert.Equal("Nowhere", Assert.Single(songs).title);
        Assert.Null(Resources.LoadSprite("ArtWork/" + songs[0].artwork));
        Assert.Null(Resources.ResolveAudio("Music/" + songs[0].title));
    }
}
