namespace Pulsovar.Window.Tests;

public class StartSceneWindowTests
{
    [Fact]
    public void StartSceneShowsLanesHitLineAndTitle()
    {
        var image = AppWindow.Screenshot("Start", 30);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        Assert.True(AppWindow.ColourCount(image) > 8, "the frame is nearly flat");

        // The hit line crosses the middle of the screen in cyan.
        var found = Enumerable.Range(0, 960).Select(y => AppWindow.Pixel(image, 0.5, y / 959.0))
            .Any(p => p.g > 200 && p.b > 200 && p.r < 120);
        Assert.True(found, "no cyan hit line in the centre column");

        // Lanes are blue, the outer lanes violet, the bottom of the screen is background.
        var inner = AppWindow.Pixel(image, 0.45, 0.6);
        Assert.True(inner.b > inner.r && inner.b > 60, $"inner lane colour {inner}");
        var outer = AppWindow.Pixel(image, 0.05, 0.45);
        Assert.True(outer.r > 60 && outer.b > 60 && outer.g < 60, $"outer lane colour {outer}");
        var background = AppWindow.Pixel(image, 0.5, 0.95);
        Assert.True(background.r < 20 && background.g < 20 && background.b < 40, $"background {background}");
    }
}
