using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar;

/// <summary>One run of the game: storage and log set up, scenes registered, the chosen host driven.</summary>
public sealed class GameApp(AppOptions options)
{
    public int Run()
    {
        if (options.DataDir != null) Storage.PersistentDataPath = options.DataDir;
        GameScene.ShowDebugText = options.Debug;
        Log.OpenFile(Storage.PersistentDataPath);
        GameSetting.RemoveInterruptedSaves(Storage.PersistentDataPath);
        try
        {
            if (options.IsChartCheck && options.Headless) return RunChartCheck();
            if (options.IsChartCheck && !WindowPlay.Prepare(options, Console.Error)) return 2;
            return options.Headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private string FirstScene(SceneManager scenes)
    {
        var name = options.Scene ?? (options.IsChartCheck ? GameScene.Name : SceneCatalogue.FirstScene);
        if (scenes.Has(name)) return name;
        Log.Write("unknown scene: " + name + "; opening " + SceneCatalogue.FirstScene);
        return SceneCatalogue.FirstScene;
    }

    private int RunChartCheck()
    {
        var (w, h) = options.ScreenSize ?? (1080, 1920);
        return ChartCheck.Run(new ChartCheckOptions
        {
            Play = options.Play,
            Song = options.Song,
            Level = options.Level,
            Music = options.Music,
            Offset = options.Offset,
            Speed = options.Speed,
            Auto = options.Auto,
            Touches = options.Touches,
            ScreenWidth = w,
            ScreenHeight = h,
            Debug = options.Debug,
        });
    }

    private int RunHeadless()
    {
        var (w, h) = options.ScreenSize ?? (1080, 1920);
        var host = new HeadlessHost(w, h);
        using var backend = EmbeddedBackend.Start(options.Backend);
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(FirstScene(host.Runtime.Scenes));
        host.RunFrames((int)Math.Min(options.Frames ?? 600, int.MaxValue));
        return 0;
    }

    private int RunWindow()
    {
        var runtime = new GameRuntime();
        var host = new RaylibHost(runtime);
        using var backend = EmbeddedBackend.Start(options.Backend);
        SceneCatalogue.RegisterAll(runtime.Scenes);
        host.WindowOpened += () => runtime.Scenes.LoadScene(FirstScene(runtime.Scenes));
        var font = Resources.Resolve("Fonts/ipagp", [".ttf", ".otf"]);
        var (width, height) = options.ScreenSize ?? (540, 960);
        return host.Run(new WindowOptions
        {
            Width = width,
            Height = height,
            FrameLimit = options.Frames,
            ScreenshotPath = options.Screenshot,
            FontPath = font,
        });
    }
}
