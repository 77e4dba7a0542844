using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;
using Pulsovar.Game;

namespace Pulsovar;

/// <summary>One run of the game: storage and log set up, scenes registered, the chosen host driven.</summary>
public sealed class GameApp(AppOptions options)
{
    public int Run()
    {
        if (options.DataDir != null) Storage.PersistentDataPath = options.DataDir;
        Log.OpenFile(Storage.PersistentDataPath);
        try
        {
            return options.Headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private string FirstScene(SceneManager scenes)
    {
        var name = options.Scene ?? SceneCatalogue.FirstScene;
        if (scenes.Has(name)) return name;
        Log.Write("unknown scene: " + name + "; opening " + SceneCatalogue.FirstScene);
        return SceneCatalogue.FirstScene;
    }

    private int RunHeadless()
    {
        var (w, h) = options.ScreenSize ?? (1080, 1920);
        var host = new HeadlessHost(w, h);
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(FirstScene(host.Runtime.Scenes));
        host.RunFrames((int)Math.Min(options.Frames ?? 600, int.MaxValue));
        return 0;
    }

    private int RunWindow()
    {
        var runtime = new GameRuntime();
        var host = new RaylibHost(runtime);
        SceneCatalogue.RegisterAll(runtime.Scenes);
        host.WindowOpened += () => runtime.Scenes.LoadScene(FirstScene(runtime.Scenes));
        var font = Resources.Resolve("Fonts/ipagp", [".ttf", ".otf"]);
        return host.Run(new WindowOptions
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.Screenshot,
            FontPath = font,
        });
    }
}
