/*
 * Takes one screenshot of the gallery scene and checks the colour at chosen canvas points, one or
 * two for each widget or world element. At turns canvas units into a picture position, so the
 * points stay in the layout's own coordinates. Colours are tested as ranges, not exact values.
 */
namespace Pulsovar.Window.Tests;

public class GalleryWindowTests
{
    // The gallery's canvas is 750 × 1334 units scaled to fit the 540 × 960 window, origin at the centre, y up.
    private static (byte r, byte g, byte b) At(StbImageSharp.ImageResult image, double cx, double cy)
    {
        // The smaller ratio fits the whole canvas. At 540 x 960 that is 960 / 1334, about 0.72, so
        // canvas point (-300, 490) lands near pixel (54, 127).
        var scale = Math.Min(image.Width / 750.0, image.Height / 1334.0);
        var x = image.Width / 2.0 + cx * scale;
        var y = image.Height / 2.0 - cy * scale;
        return AppWindow.Pixel(image, x / (image.Width - 1), y / (image.Height - 1));
    }

    [Fact]
    public void GalleryShowsItsWidgetsAndWorldElementsOnceTheOpeningWipeHasCleared()
    {
        var image = AppWindow.Screenshot("Gallery", 60);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // A frame that is nearly one colour fails here, before the point checks give a less
        // telling message.
        Assert.True(AppWindow.ColourCount(image) > 40, "the frame is nearly flat");

        var button = At(image, -300, 490);
        Assert.True(button.b > 90 && button.g > 60 && button.r < 60, $"button fill {button}");

        var check = At(image, 90, 490);
        Assert.True(check.r > 200 && check.b > 150 && check.g < 140, $"toggle check mark {check}");

        // Both slider points lie on the same row, y 318: one in the filled part, one past the
        // value.
        var sliderStart = At(image, -300, 318);
        Assert.True(sliderStart.r > 200 && sliderStart.b > 170 && sliderStart.g < 150, $"slider fill near its start {sliderStart}");
        var sliderEnd = At(image, 180, 318);
        Assert.True(sliderEnd.b > sliderEnd.r && sliderEnd.r < 80, $"slider track beyond the value {sliderEnd}");

        var bar = At(image, -325, 25);
        Assert.True(bar.r > 200 && bar.b > 170, $"horizontal fill {bar}");
        var barEmpty = At(image, -60, 25);
        Assert.True(barEmpty.r < 60 && barEmpty.b > barEmpty.r, $"unfilled end of the bar {barEmpty}");

        var row = At(image, -45, -207);
        Assert.True(row.b > 55 && row.b > row.r * 2, $"first list entry {row}");

        var quad = At(image, 185, -266);
        Assert.True(quad.b > 200 && quad.r > 80 && quad.r < 160 && quad.g < 90, $"world quad {quad}");

        var background = At(image, 0, -650);
        Assert.True(background.r < 30 && background.g < 30 && background.b < 50, $"background {background}");
    }
}
