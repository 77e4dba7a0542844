namespace Pulsovar.Window.Tests;

public class PlaySceneWindowTests
{
    [Fact]
    public void PlaySceneShowsLanesHitLineAndScore()
    {
        // A song of the catalogue, playing itself, a few seconds in.
        var image = AppWindow.Screenshot("GameScene", 420, "--song", "Neon Causeway", "--level", "2", "--auto");
        Assert.True(AppWindow.ColourCount(image) > 30, "the frame is nearly flat");

        // The hit line crosses the lanes in the lower third: a row that is bright blue nearly all the way
        // across (judgement effects may cover a little of it).
        var hitLine = Enumerable.Range((int)(image.Height * 0.6), (int)(image.Height * 0.25))
            .Any(y => Enumerable.Range(0, 40).Count(i =>
            {
                var p = AppWindow.Pixel(image, 0.05 + i * 0.0225, y / (double)(image.Height - 1));
                return p.b > 150;
            }) >= 32);
        Assert.True(hitLine, "no hit line across the lanes");

        // Inner lanes are navy, the outer lanes violet, below the hit line.
        var inner = AppWindow.Pixel(image, 0.45, 0.9);
        Assert.True(inner.b > inner.r && inner.b > 30 && inner.g < 60, $"inner lane {inner}");
        var outer = AppWindow.Pixel(image, 0.08, 0.75);
        Assert.True(outer.r > 35 && outer.b > 45 && outer.g < 30, $"outer lane {outer}");

        // The score's glowing digits are cyan at the top.
        var digits = Enumerable.Range(0, image.Width).Select(x => AppWindow.Pixel(image, x / (double)(image.Width - 1), 0.045))
            .Count(p => p.g > 150 && p.b > 150);
        Assert.True(digits > 15, $"only {digits} cyan pixels across the score");
    }
}

public class WideWindowPlayTests
{
    [Fact]
    public void A_wide_window_plays_in_a_centred_area_with_the_background_to_its_sides()
    {
        // 1280 x 720 is wider than the reference shape: the area is 405 pixels wide, from x 438 to 842.
        var image = AppWindow.Screenshot("GameScene", 420, "--song", "Neon Causeway", "--level", "2", "--auto", "--screen", "1280x720");
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The sides hold nothing but the background: one dark colour from top to bottom.
        var background = AppWindow.Pixel(image, 0.05, 0.5);
        Assert.True(background.r < 30 && background.g < 30 && background.b < 40, $"background {background}");
        foreach (var fx in new[] { 0.02, 0.15, 0.3, 0.7, 0.85, 0.98 })
            for (var fy = 0.0; fy <= 1.0; fy += 0.05)
                Assert.Equal(background, AppWindow.Pixel(image, fx, fy));

        // Inside the area the lanes are drawn as on a phone: navy inner lanes and violet outer ones at the bottom,
        // and the hit line runs across the area only.
        var inner = AppWindow.Pixel(image, 0.5 - 0.03, 0.9);
        Assert.True(inner.b > inner.r && inner.b > 30 && inner.g < 60, $"inner lane {inner}");
        var outer = AppWindow.Pixel(image, (438 + 0.08 * 405) / 1279.0, 0.75);
        Assert.True(outer.r > 35 && outer.b > 45 && outer.g < 30, $"outer lane {outer}");
        var hitLine = Enumerable.Range((int)(image.Height * 0.6), (int)(image.Height * 0.25)).FirstOrDefault(y =>
            Enumerable.Range(0, 20).Count(i => AppWindow.Pixel(image, (450 + i * 19) / 1279.0, y / 719.0).b > 150) >= 16);
        Assert.True(hitLine > 0, "no hit line across the area");
        Assert.Equal(background, AppWindow.Pixel(image, 0.2, hitLine / 719.0));
    }
}
