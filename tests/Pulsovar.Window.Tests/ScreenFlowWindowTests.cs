/*
 * Runs the real window host inside the test process and steps a small state machine, Script, once
 * at the start of each frame. Script loads the screens in turn, saves a picture of each, then
 * resizes the window and goes round again for the next size. Only after the host has returned are
 * the pictures read back and checked, at canvas points or by counting pixels. Pictures are keyed
 * by screen and size, such as "menu-1280x720", and Script and the assertions both build that name
 * from Sizes.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.Raylib;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;
using StbImageSharp;

namespace Pulsovar.Window.Tests;

/// <summary>
/// The title (logo and prompt), the name window, the menu, the result screen and the shop in the real window,
/// first at a portrait size, then resized to a landscape one, driven in this process by a script of taps.
/// With PULSOVAR_SCREENS set to a folder the pictures are also kept there (the README's are made so).
/// </summary>
public sealed class ScreenFlowWindowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("pulsovar-flow-window-").FullName;
    private readonly string shots = Directory.CreateTempSubdirectory("pulsovar-flow-shots-").FullName;

    /// <summary>
    /// The static game state is cleared along with the folders, since later tests in this process
    /// would otherwise see it.
    /// </summary>
    public void Dispose()
    {
        GameSetting.data = null;
        HighScoreSystem.data = null;
        GameSetting.infomation = null;
        try { Directory.Delete(data, true); } catch (IOException) { }
        try { Directory.Delete(shots, true); } catch (IOException) { }
    }

    /// <summary>
    /// Script's pass indexes this list: the first entry is the size the window opens with, the
    /// later ones are reached by resizing.
    /// </summary>
    public static readonly (int width, int height)[] Sizes = [(540, 960), (1280, 720)];

    [Fact]
    public void Each_screen_of_the_flow_shows_its_parts_on_a_tall_and_on_a_wide_window()
    {
        var pictures = Run();
        // Copied before the assertions, so the pictures are kept even when one of them fails.
        if (Environment.GetEnvironmentVariable("PULSOVAR_SCREENS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var name in pictures.Keys) File.Copy(Path.Combine(shots, name + ".png"), Path.Combine(keep, name + ".png"), true);
        }
        foreach (var (width, height) in Sizes)
        {
            var size = "-" + width + "x" + height;
            var title = pictures["title" + size];
            Assert.Equal((width, height), (title.Width, title.Height));
            Assert.True(CyanAt(title, 0, -330), "the start prompt " + size);
            // Count looks at every third pixel in both directions, so 300 hits stand for about
            // 2,700 pixels.
            Assert.True(Count(title, p => p.g > 180 && p.b > 180 && p.r < 150) > 300, "the neon logo " + size);

            Assert.True(Bright(pictures["name" + size], -230, -195), "the typed name " + size);
            Assert.True(CyanAt(pictures["name" + size], 0, -310 + 40), "the decision button " + size);

            Assert.True(CyanAt(pictures["menu" + size], 0, -150 + 60), "the song select button " + size);
            Assert.True(Count(pictures["menu" + size], p => p.r > 150 && p.b > 150 && p.g < 120) > 40, "the magenta voice button and mascots " + size);

            Assert.True(Bright(pictures["result" + size], 0, 120), "the score " + size);
            Assert.True(CyanAt(pictures["result" + size], -160, -545 + 50), "the song select button " + size);

            Assert.True(CyanAt(pictures["shop" + size], 0, 130), "the point total " + size);
        }
    }

    /// <summary>
    /// Runs the window to its end and returns the pictures by file name without extension. Storage,
    /// logging and credentials are set before the runtime is created.
    /// </summary>
    private Dictionary<string, ImageResult> Run()
    {
        Storage.PersistentDataPath = data;
        Log.ToConsole = false;
        // Built on a keyring that reports itself as not installed, so the test leaves the
        // desktop's own keyring alone.
        GameSetting.Credentials = new CredentialStore(data, "window-test", new NoKeyring());
        var runtime = new GameRuntime();
        var host = new RaylibHost(runtime);
        SceneCatalogue.RegisterAll(runtime.Scenes);
        var touches = new ScriptedTouchSource();
        runtime.Input.AddSource(touches);
        var script = new Script(runtime, touches, shots);
        // The first scene is loaded only when the window is open, as textures need its graphics
        // context.
        host.WindowOpened += () => runtime.Scenes.LoadScene(TitleScene.Name);
        host.FrameStarting += _ => script.Step();
        var (width, height) = Sizes[0];
        // The frame limit ends a run whose script is stuck on a condition that never comes true;
        // Done is then still false and At tells the step.
        var code = host.Run(new WindowOptions { Width = width, Height = height, FrameLimit = 10_000, FontPath = Resources.Resolve("Fonts/ipagp", [".ttf"]) });
        Assert.Equal(0, code);
        Assert.True(script.Done, "the script stopped at step " + script.At);
        return Directory.GetFiles(shots, "*.png").ToDictionary(Path.GetFileNameWithoutExtension,
            f => ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlue));
    }

    /// <summary>Waits for each screen, takes its picture, and moves on the way a player would.</summary>
    private sealed class Script(GameRuntime runtime, ScriptedTouchSource touches, string folder)
    {
        /// <summary>
        /// The case that Step runs next.
        /// </summary>
        private int step;
        /// <summary>
        /// Index into Sizes of the current round; it also goes into the picture names.
        /// </summary>
        private int pass;
        /// <summary>
        /// Number of coming Step calls to let pass before the current step runs.
        /// </summary>
        private int wait;

        public bool Done { get; private set; }
        public int At => step;

        private SceneManager Scenes => runtime.Scenes;

        /// <summary>
        /// A case whose condition does not hold matches nothing, so the step stays as it is and is
        /// tried again on the next frame. Steps 0 to 10 make one round; 11 leads back to 0.
        /// </summary>
        public void Step()
        {
            if (Done) return;
            if (wait > 0)
            {
                wait--;
                return;
            }
            switch (step)
            {
                case 0 when Find<TitleSystem>() is { titleInfo.ActiveSelf: true }:
                    Shoot("title", then: 1);
                    break;
                // Press and release are separate steps, so frames run between them and the title
                // sees a tap. Both use touch id 5.
                case 1:
                    touches.Down(5, 10, 10);
                    Next(2);
                    break;
                case 2:
                    touches.Up(5);
                    // Fills in the name directly, without raising the field's change event; the 20
                    // frames that follow let it be drawn before the picture.
                    Find<TitleSystem>()!.inputField!.SetTextWithoutNotify("ミナ");
                    Next(3, frames: 20);
                    break;
                case 3:
                    Shoot("name", then: 4);
                    break;
                case 4:
                    Scenes.LoadScene(MenuScene.Name);
                    Next(5, frames: 5);
                    break;
                case 5 when Uncovered():
                    Shoot("menu", then: 6, frames: 20);
                    break;
                case 6:
                    SampleResult();
                    Scenes.LoadScene(ResultScene.Name);
                    Next(7, frames: 5);
                    break;
                case 7 when Uncovered():
                    Shoot("result", then: 8, frames: 20);
                    break;
                case 8:
                    Scenes.LoadScene(ShopScene.Name);
                    Next(9, frames: 5);
                    break;
                case 9 when Uncovered():
                    Shoot("shop", then: 10, frames: 20);
                    break;
                // The condition itself advances pass, once each time step 10 is reached. With two
                // sizes, the first time gives 1 < 2, so the window is resized; the second gives 2
                // < 2, which is false, and control falls to the plain case 10 below.
                case 10 when ++pass < Sizes.Length:
                    // One window for every size: the pictures' textures live in its context.
                    Raylib_cs.Raylib.SetWindowSize(Sizes[pass].width, Sizes[pass].height);
                    Next(11, frames: 10);
                    break;
                case 10:
                    // Set before quitting: Step then returns at once, and pass, now past the end
                    // of Sizes, is no longer used as an index.
                    Done = true;
                    Application.Quit();
                    break;
                case 11:
                    Scenes.LoadScene(TitleScene.Name);
                    Next(0, frames: 5);
                    break;
            }
        }

        /// <summary>
        /// With frames at 1, the next call only counts down and the new step runs on the call after
        /// it.
        /// </summary>
        private void Next(int to, int frames = 1)
        {
            step = to;
            wait = frames;
        }

        // The picture is taken after this frame is drawn; the steps wait a little first so motion has settled.
        private void Shoot(string name, int then, int frames = 2)
        {
            // The name must match the keys the assertions use, "title-540x960" for example.
            ScreenCapture.CaptureScreenshot(Path.Combine(folder, name + "-" + Sizes[pass].width + "x" + Sizes[pass].height + ".png"));
            Next(then, frames);
        }

        /// <summary>
        /// True once 30 frames have been counted on which no active root object named videoOutShort
        /// was there. The &amp;&amp; keeps Wait from counting while that object is active.
        /// </summary>
        private bool Uncovered() =>
            Scenes.Active.RootObjects.FirstOrDefault(o => o.Name == "videoOutShort") is not { ActiveSelf: true } && Wait(30);

        private int settle;

        /// <summary>
        /// False for the first 29 calls and true on the 30th, when the count starts over for the
        /// next screen.
        /// </summary>
        private bool Wait(int frames)
        {
            if (++settle < frames) return false;
            settle = 0;
            return true;
        }

        /// <summary>
        /// Asks the root objects of the active scene, and gives null while none of them has the
        /// component.
        /// </summary>
        private T? Find<T>() where T : class =>
            Scenes.Active.RootObjects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

        // A finished play of the catalogue's first song, as the play scene leaves it for the result screen.
        private static void SampleResult()
        {
            var song = Catalogue.Load()[0];
            GameSetting.infomation = song.Snapshot();
            GameSetting.title = song.title;
            GameSetting.level = 1;
            (GameSetting.perfect, GameSetting.great, GameSetting.good, GameSetting.bad, GameSetting.miss) = (389, 41, 9, 3, 7);
            (GameSetting.score, GameSetting.maxCombo, GameSetting.mashCount) = (912_480, 268, 57);
            // Save data already present is kept and only its points are set; the high scores below
            // are replaced outright.
            GameSetting.data ??= new SaveData();
            GameSetting.data.point = 1_240;
            HighScoreSystem.data = new HighScoreData();
            // The stored best, 884,100, is below the sampled score of 912,480.
            HighScoreSystem.data.highScoreNormal[song.number] = 884_100;
        }
    }

    // Canvas points (750 x 1334 units, origin at the centre, y up) to the picture's pixels.
    private static (byte r, byte g, byte b) At(ImageResult image, double cx, double cy)
    {
        // At 1280 x 720 the height decides: 720 / 1334 is about 0.54, so canvas point (0, -330)
        // lands at pixel (640, 538), in the middle of the wide window.
        var scale = Math.Min(image.Width / 750.0, image.Height / 1334.0);
        var x = image.Width / 2.0 + cx * scale;
        var y = image.Height / 2.0 - cy * scale;
        return AppWindow.Pixel(image, x / (image.Width - 1), y / (image.Height - 1));
    }

    // Somewhere in a small patch around the point is cyan.
    private static bool CyanAt(ImageResult image, double cx, double cy) =>
        Patch(cx, cy).Any(p => At(image, p.X, p.Y) is var c && c.g > 150 && c.b > 150 && c.r < 140);

    /// <summary>
    /// A sum above 450 means the channels average more than 150, whatever the hue.
    /// </summary>
    private static bool Bright(ImageResult image, double cx, double cy) =>
        Patch(cx, cy).Any(p => At(image, p.X, p.Y) is var c && c.r + c.g + c.b > 450);

    /// <summary>
    /// 21 columns by 11 rows, 231 points within 60 units to each side and 20 up and down, so that
    /// thin glyph strokes are hit without knowing their exact place.
    /// </summary>
    private static IEnumerable<Vector2> Patch(double cx, double cy)
    {
        for (var dx = -60; dx <= 60; dx += 6)
        for (var dy = -20; dy <= 20; dy += 4)
            yield return new Vector2((float)(cx + dx), (float)(cy + dy));
    }

    /// <summary>
    /// At 540 x 960 this tests 180 x 320 pixels, 57,600 in all. The thresholds passed by the test
    /// are counts of these samples.
    /// </summary>
    private static int Count(ImageResult image, Func<(byte r, byte g, byte b), bool> test)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y += 3)
        for (var x = 0; x < image.Width; x += 3)
            if (test(AppWindow.Pixel(image, x / (double)(image.Width - 1), y / (double)(image.Height - 1)))) n++;
        return n;
    }

    /// <summary>
    /// Stores nothing and finds nothing, and says so through its return values.
    /// </summary>
    private sealed class NoKeyring : ISecretKeyring
    {
        public bool IsInstalled => false;
        public bool Store(string account, string secret) => false;
        public string? Lookup(string account) => null;
        public bool Clear(string account) => false;
    }
}
