/*
 * Generates a perfect touch replay for each chart under the content root's BeatMap folder, then
 * plays it back and compares the printed result. ShippedCharts supplies the chart paths,
 * ChartCheck.WritePerfectTouches writes the replay to a file, and ChartCheck.Run reads that file,
 * so the writing step must succeed first.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Tests.Data;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>Generated perfect replays, played through the command line's touch path.</summary>
public sealed class PerfectTouchesTests : SettingsFolder
{
    public static TheoryData<string> ShippedCharts()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(Resources.ContentRoot, "BeatMap");
        // Ordinal sorting keeps the order of the cases independent of the culture and of the order
        // in which the file system lists them.
        foreach (var file in Directory.GetFiles(root, "*.osu", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedCharts))]
    public void Every_shipped_chart_played_by_its_perfect_replay_scores_a_million(string chart)
    {
        var file = Path.Combine(Resources.ContentRoot, "BeatMap", chart);
        var parsed = ChartReader.Parse(File.ReadAllText(file), 0f)!;
        var touches = Path.Combine(folder, "touches.txt");
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, ChartCheck.WritePerfectTouches(new ChartCheckOptions { Play = file }, touches, errors));
        var code = ChartCheck.Run(new ChartCheckOptions { Play = file, Touches = touches }, output, errors);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        // The expected combo comes from parsing the chart separately. The space after the last
        // number matters: without it an expected 120 would also match a printed 1205.
        Assert.Contains($"result perfect={parsed.MaxCombo} great=0 good=0 bad=0 miss=0 score=1000000 maxCombo={parsed.MaxCombo} ", output.ToString());
    }
}
