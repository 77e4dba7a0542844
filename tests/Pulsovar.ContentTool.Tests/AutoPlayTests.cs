/*
 * Runs ChartCheck on difficulties 0 to 2 of each song in SongLibrary.Catalogue and on the
 * tutorial's single chart, then judges the exit code and the printed result line.
 */
using Pulsovar.ContentTool.Music;
using Pulsovar.Game.TestTools;

namespace Pulsovar.ContentTool.Tests;

/// <summary>Every shipped chart played by the game's own auto play, headless, must score the full 1,000,000.</summary>
public class AutoPlayTests
{
    public static TheoryData<string, int> Charts()
    {
        var data = new TheoryData<string, int>();
        // The catalogue holds functions, so each song is made here just to read its title.
        foreach (var make in SongLibrary.Catalogue)
            for (int d = 0; d < 3; d++)
                data.Add(make().Info.Title, d);
        data.Add("Tutorial", 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void Auto_play_scores_1000000(string title, int difficulty)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ChartCheck.Run(new ChartCheckOptions
        {
            Play = ContentFolder.PathOf($"BeatMap/{title}/{difficulty}", ".osu"),
            Music = ContentFolder.PathOf($"Music/{title}", ".ogg"),
            Auto = true,
        }, output, errors);
        Assert.True(code == 0, errors.ToString());
        // The trailing space ends the number; without it "score=10000000" would match too.
        Assert.Contains("score=1000000 ", output.ToString());
        Assert.Contains("miss=0 ", output.ToString());
    }
}
