using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;
using Pulsovar.Engine.UI;
using StbImageSharp;

namespace Pulsovar.Window.Tests;

/// <summary>
/// Sprites outlive a window (resources are shared by the process): a window opened after another one
/// closed uploads them afresh rather than drawing with the closed window's texture names, which in the new
/// window name other pictures or none.
/// </summary>
public sealed class SecondWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pulsovar-second-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_window_in_the_same_process_draws_each_sprite_with_its_own_texture()
    {
        var red = Sprite.Solid("red", 4, 4, new Color(1, 0, 0, 1));
        var green = Sprite.Solid("green", 4, 4, new Color(0, 1, 0, 1));
        Log.ToConsole = false;

        // The first window draws red alone; the second draws green first, so green takes the texture name red had.
        Show(("right", red));
        var second = Show(("left", green), ("right", red));

        var left = AppWindow.Pixel(second, 0.25, 0.5);
        var right = AppWindow.Pixel(second, 0.75, 0.5);
        Assert.True(left is { r: < 40, g: > 200 }, $"left {left}");
        Assert.True(right is { r: > 200, g: < 40 }, $"right {right}");
    }

    // One window run that shows the sprites in halves of the window, and its last frame.
    private ImageResult Show(params (string half, Sprite sprite)[] images)
    {
        var shot = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".png");
        var runtime = new GameRuntime();
        var host = new RaylibHost(runtime);
        runtime.Scenes.Register("Halves", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            foreach (var (half, sprite) in images)
            {
                var image = new GameObject(half, canvas.GameObject).AddComponent<Image>();
                image.sprite = sprite;
                var from = half == "left" ? 0f : 0.5f;
                image.rectTransform.SetAnchors(new Vector2(from, 0), new Vector2(from + 0.5f, 1));
                image.rectTransform.sizeDelta = Vector2.Zero;
            }
        });
        host.WindowOpened += () => runtime.Scenes.LoadScene("Halves");
        Assert.Equal(0, host.Run(new WindowOptions { Width = 300, Height = 400, FrameLimit = 3, ScreenshotPath = shot }));
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }
}
