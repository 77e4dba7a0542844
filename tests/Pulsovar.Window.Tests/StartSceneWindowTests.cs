namespace Pulsovar.Window.Tests;

public class StartSceneWindowTests
{
    [Fact]
    public void StartSceneShowsLogoSongListAndControls()
    {
        var image = AppWindow.Screenshot("Start", 30);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        Assert.True(AppWindow.ColourCount(image) > 40, "the frame is nearly flat");

        // The neon logo across the top is cyan somewhere on its middle row.
        var logo = Enumerable.Range(0, 540).Select(x => AppWindow.Pixel(image, x / 539.0, 0.075))
            .Count(p => p.g > 180 && p.b > 180 && p.r < 150);
        Assert.True(logo > 20, $"only {logo} cyan pixels across the logo");

        // The start button is teal, the picked difficulty (Easy) green, the background dark.
        var play = AppWindow.Pixel(image, 0.75, 0.92);
        Assert.True(play.b > 110 && play.g > 80 && play.r < 60, $"start button {play}");
        var easy = AppWindow.Pixel(image, 0.08, 0.82);
        Assert.True(easy.g > 150 && easy.r < 120, $"picked difficulty {easy}");
        var background = AppWindow.Pixel(image, 0.01, 0.3);
        Assert.True(background.r < 30 && background.g < 30 && background.b < 50, $"background {background}");
    }
}
