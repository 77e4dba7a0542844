using Pulsovar;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Tests.App;

public class AppOptionsTests
{
    [Theory]
    [InlineData("--bogus", "unknown option: --bogus")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--data|", "--data needs a value")]
    [InlineData("--play|", "--play needs a value")]
    [InlineData("--frames abc", "bad value for --frames")]
    [InlineData("--frames -5", "bad value for --frames")]
    [InlineData("--screen 1080", "bad value for --screen")]
    [InlineData("--screen 0x1920", "bad value for --screen")]
    [InlineData("--offset x", "bad value for --offset")]
    [InlineData("--level two", "bad value for --level")]
    [InlineData("--speed 0", "--speed must be from 0.5 to 9.9")]
    [InlineData("--speed -1", "--speed must be from 0.5 to 9.9")]
    [InlineData("--speed 0.49", "--speed must be from 0.5 to 9.9")]
    [InlineData("--speed 10", "--speed must be from 0.5 to 9.9")]
    [InlineData("--speed NaN", "--speed must be from 0.5 to 9.9")]
    [InlineData("--offset NaN", "--offset must be a finite number of seconds")]
    [InlineData("--offset Infinity", "--offset must be a finite number of seconds")]
    [InlineData("--offset 1e39", "--offset must be a finite number of seconds")]
    public void BadCommandLinesAreRefusedWithAMessage(string line, string message)
    {
        var (options, error) = AppOptions.Parse(line.Split(' ', '|'));
        Assert.Null(options);
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("0.5")]
    [InlineData("9.9")]
    public void TheOptionsWindowsEndSpeedsAreAccepted(string speed)
    {
        var (options, error) = AppOptions.Parse(["--speed", speed]);
        Assert.Null(error);
        Assert.Equal(float.Parse(speed, System.Globalization.CultureInfo.InvariantCulture), options!.Speed);
    }

    [Fact]
    public void ChartCheckOptionsReadNumbersInTheInvariantCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes a decimal comma must not change how "--offset 0.05" reads.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var (options, error) = AppOptions.Parse(["--headless", "--auto", "--play", "a b.osu", "--offset", "-0.05", "--speed", "1.5", "--screen", "720x1280"]);
            Assert.Null(error);
            Assert.True(options!.Headless && options.Auto && options.IsChartCheck);
            Assert.Equal("a b.osu", options.Play);
            Assert.Equal(-0.05f, options.Offset);
            Assert.Equal(1.5f, options.Speed);
            Assert.Equal((720, 1280), options.ScreenSize);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
