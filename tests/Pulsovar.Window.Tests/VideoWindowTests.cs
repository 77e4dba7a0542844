namespace Pulsovar.Window.Tests;

public class VideoWindowTests
{
    // The cover colour of the videos, as the window shows it.
    private static readonly (int r, int g, int b) Cover = (10, 8, 31);

    private static void AssertCover((byte r, byte g, byte b) p, string where) =>
        Assert.True(Math.Abs(p.r - Cover.r) <= 3 && Math.Abs(p.g - Cover.g) <= 3 && Math.Abs(p.b - Cover.b) <= 3, $"{where}: {p}");

    [Fact]
    public void LongEntryVideoEndsWithTheWholeScreenUnderTheCover()
    {
        // The clip lasts 1.2 s: 72 frames at 60 a second; the rest hold its last frame.
        var image = AppWindow.Screenshot("VideoGallery", 150);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        foreach (var (x, y, where) in new[] { (0.01, 0.01, "top-left"), (0.99, 0.01, "top-right"), (0.01, 0.9, "bottom-left"),
                     (0.99, 0.9, "bottom-right"), (0.5, 0.5, "centre"), (0.5, 0.8, "hit line of the screen below") })
            AssertCover(AppWindow.Pixel(image, x, y), where);
    }

    [Fact]
    public void ShortExitVideoEndsWithTheScreenBelowUncovered()
    {
        var image = AppWindow.Screenshot("VideoGallery/OutShort", 120);
        // The stand-in screen: violet at the top, its yellow hit line, teal lower down.
        var top = AppWindow.Pixel(image, 0.3, 0.05);
        Assert.True(top.r > 60 && top.b > 90, $"top of the screen below {top}");
        var line = AppWindow.Pixel(image, 0.3, 0.8);
        Assert.True(line.r > 200 && line.g > 200 && line.b < 150, $"hit line {line}");
        Assert.True(AppWindow.ColourCount(image) > 8, "the frame is nearly flat");
    }
}
