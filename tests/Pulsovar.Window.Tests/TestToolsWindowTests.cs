namespace Pulsovar.Window.Tests;

/// <summary>The chart authors' tools, the prototypes and the share dialog in the real window.</summary>
public class TestToolsWindowTests
{
    private static bool RowCrossed(StbImageSharp.ImageResult image, double from, double to, Func<(byte r, byte g, byte b), bool> colour) =>
        Enumerable.Range((int)(image.Height * from), (int)(image.Height * (to - from)))
            .Any(y => Enumerable.Range(0, 40).Count(i => colour(AppWindow.Pixel(image, 0.1 + i * 0.02, y / (double)(image.Height - 1)))) >= 32);

    [Fact]
    public void TheChartTestPlayerDrawsItsLanesAndHitLineOnAChartFile()
    {
        var chart = Path.Combine(Directory.CreateTempSubdirectory("pulsovar-chart-").FullName, "one.osu");
        File.WriteAllText(chart, "[TimingPoints]\n0,500,4,2,0,60,1,0\n\n[HitObjects]\n224,192,3000,1,0,0:0:0:0:\n288,192,3500,128,0,5000:0:0:0:0:\n");
        var image = AppWindow.Screenshot("GameSceneTest", 120, "--play", chart, "--auto");
        Assert.True(AppWindow.ColourCount(image) > 12, "the frame is nearly flat");
        // The hit line lies a fifth of the way up, across all eight lanes.
        Assert.True(RowCrossed(image, 0.75, 0.85, p => p.g > 180 && p.b > 200), "no hit line");
        // The note counts are written at the top left.
        var text = Enumerable.Range(0, 200).Count(i => AppWindow.Pixel(image, 0.01 + i * 0.001, 0.04).r > 150);
        Assert.True(text > 5, "no debug text");
    }

    [Theory]
    [InlineData("MusicSelectTest")]
    [InlineData("LanePrototype")]
    [InlineData("BeatGrid")]
    [InlineData("MusicSelect")]
    [InlineData("Utilities")]
    public void EveryToolScreenDrawsMoreThanItsBackdrop(string scene)
    {
        var image = AppWindow.Screenshot(scene, 40);
        Assert.True(AppWindow.ColourCount(image) > 10, scene + " is nearly flat");
        // Each has a cyan heading, score or hit line somewhere.
        var cyan = 0;
        for (var y = 0; y < 100; y++)
        for (var x = 0; x < 50; x++)
        {
            var p = AppWindow.Pixel(image, x / 49.0, y / 99.0);
            if (p.g > 180 && p.b > 200 && p.r < 150) cyan++;
        }
        Assert.True(cyan > 3, scene + ": no cyan at all");
    }

    [Fact]
    public void TheShareDialogShowsTheCapturedScreenOverADimmedScreen()
    {
        var image = AppWindow.Screenshot("Share", 12);
        // Outside the dialog the screen is dimmed nearly black.
        var edge = AppWindow.Pixel(image, 0.02, 0.5);
        Assert.True(edge.r < 20 && edge.g < 20 && edge.b < 30, $"edge {edge}");
        // The captured screen inside shows the magenta half of the logo.
        var magenta = 0;
        for (var y = 0; y < 60; y++)
        for (var x = 0; x < 60; x++)
        {
            var p = AppWindow.Pixel(image, 0.3 + x * 0.007, 0.15 + y * 0.002);
            if (p.r > 200 && p.g < 140 && p.b > 150) magenta++;
        }
        Assert.True(magenta > 10, "no captured logo in the dialog");
    }
}
