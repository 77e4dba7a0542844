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
