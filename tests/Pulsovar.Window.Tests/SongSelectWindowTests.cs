using StbImageSharp;

namespace Pulsovar.Window.Tests;

/// <summary>Song select in the real window: the panel takes the difficulty's colour, the list and the options window show.</summary>
public class SongSelectWindowTests
{
    // The information panel's band across the top of a 540 x 960 window.
    private static int Count(ImageResult image, double top, double bottom, Func<(byte r, byte g, byte b), bool> test)
    {
        var n = 0;
        for (var fy = top; fy < bottom; fy += 0.005)
        for (var fx = 0.02; fx < 0.98; fx += 0.005)
            if (test(AppWindow.Pixel(image, fx, fy))) n++;
        return n;
    }

    private static bool Green((byte r, byte g, byte b) p) => p.g > 200 && p.r < 170 && p.b < 170;
    private static bool Pink((byte r, byte g, byte b) p) => p.r > 200 && p.g < 140 && p.b > 100;

    [Fact]
    public void PanelGlowsInTheDifficultysColourAndTheListShows()
    {
        var easy = AppWindow.Screenshot("MusicSelectTrue", 150);
        var hard = AppWindow.Screenshot("MusicSelectTrue/Hard", 150);
        // The song's artwork and the back button are pink on both: compare the two.
        Assert.True(Count(easy, 0.05, 0.32, Green) > 150, "Easy panel glows green");
        Assert.True(Count(easy, 0.05, 0.32, Green) > 3 * Count(hard, 0.05, 0.32, Green), "Hard panel is not green");
        Assert.True(Count(hard, 0.05, 0.32, Pink) > 2 * Count(easy, 0.05, 0.32, Pink), "Hard panel glows pink");
        // The list of entries with their artwork fills the lower left of the screen.
        Assert.True(AppWindow.ColourCount(easy) > 120, "a screen full of artwork and text");
    }

    [Fact]
    public void OptionsWindowCoversTheScreenWithItsControls()
    {
        var shot = AppWindow.Screenshot("MusicSelectTrue/Options", 150);
        bool cyan((byte r, byte g, byte b) p) => p.r < 120 && p.g > 170 && p.b > 180;
        // The three volume bars are full on a first start: long cyan runs in the upper third.
        Assert.True(Count(shot, 0.12, 0.3, cyan) > 400, "full volume bars");
        Assert.True(Count(shot, 0.85, 0.95, p => p.r > 150 && p.b > 150 && p.g < 120) > 20, "the magenta close button");
    }

    [Fact]
    public void KeysPageShowsTheEightLaneKeysInARow()
    {
        var shot = AppWindow.Screenshot("MusicSelectTrue/Keys", 150);
        bool cyan((byte r, byte g, byte b) p) => p.r < 120 && p.g > 170 && p.b > 180;
        // Along the lane keys' row, each key's outline is crossed twice: eight keys, at least eight cyan runs.
        var runs = 0;
        var inside = false;
        for (var fx = 0.03; fx < 0.97; fx += 0.002)
        {
            var on = cyan(AppWindow.Pixel(shot, fx, 0.226));
            if (on && !inside) runs++;
            inside = on;
        }
        Assert.True(runs >= 8, "lane key outlines along the row: " + runs);
        // The song list beneath is covered: the page is one dark fill where the entries were.
        Assert.True(Count(shot, 0.8, 0.85, cyan) < 400, "the page covers the list");
    }
}
