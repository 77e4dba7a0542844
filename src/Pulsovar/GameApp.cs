using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Raylib;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar;

/// <summary>One run of the game: storage and log set up, scenes registered, the chosen host driven.</summary>
public sealed class GameApp(AppOptions options)
{
    public int Run()
    {
        if (options.DataDir != null) Storage.PersistentDataPath = options.DataDir;
        Log.OpenFile(Storage.PersistentDataPath);
        GameSetting.RemoveInterruptedSaves(Storage.PersistentDataPath);
        try
        {
            if (options.IsChartCheck && options.PerfectTouches != null)
                return ChartCheck.WritePerfectTouches(ChartCheckOptionsOf(options), options.PerfectTouches);
            if (OpensTestPlayer) return Run(TestPlayerLaunch.Prepare(options.Play!, options.Song, options.Auto));
            if (options.IsChartCheck && options.Headless) return ChartCheck.Run(ChartCheckOptionsOf(options));
            PlayRequest? play = null;
            if (options.IsChartCheck)
            {
                play = WindowPlay.Prepare(options, Console.Error, out var code);
                if (play == null) return code;
            }
            return Run(play);
        }
        finally
        {
            firstFrameNote?.Wait(TimeSpan.FromSeconds(1));
            Log.CloseFile();
        }
    }

    // The chart test player takes the chart file as it is, with the log as its only report.
    private bool OpensTestPlayer => options.Scene == NotesSystemTest.SceneName && options.Play != null;

    private int Run(object? argument) => options.Headless ? RunHeadless(argument) : RunWindow(argument);

    private string FirstScene(SceneManager scenes)
    {
        var name = options.Scene ?? (options.IsChartCheck ? GameScene.Name : SceneCatalogue.FirstScene);
        if (scenes.Has(name)) return name;
        Log.Write("unknown scene: " + name + "; opening " + SceneCatalogue.FirstScene);
        return SceneCatalogue.FirstScene;
    }

    /// <summary>
    /// Opens the first scene once the host (and with it the audio) is up. A play opened directly read the
    /// player's settings before the mixer existed; their volumes reach the mixer now.
    /// </summary>
    public void StartFirstScene(SceneManager scenes, object? play)
    {
        GameSetting.UseMixer(AudioEngine.Current.Mixer);
        scenes.LoadScene(FirstScene(scenes), play);
    }

    /// <summary>The chart check's options from the command line.</summary>
    public static ChartCheckOptions ChartCheckOptionsOf(AppOptions options)
    {
        var (w, h) = options.ScreenSize ?? (1080, 1920);
        return new ChartCheckOptions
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
        };
    }

    // The first scene gets the play when there is one; --debug reaches every play however it is opened.
    private void RegisterScenes(SceneManager scenes)
    {
        SceneCatalogue.RegisterAll(scenes);
        if (options.Debug) GameScene.ShowDebugTextInEveryPlay(scenes);
    }

    private int RunHeadless(object? play)
    {
        var (w, h) = options.ScreenSize ?? (1080, 1920);
        var host = new HeadlessHost(w, h);
        using var backend = EmbeddedBackend.Start(options.Backend);
        RegisterScenes(host.Runtime.Scenes);
        StartFirstScene(host.Runtime.Scenes, play);
        var frames = (int)Math.Min(options.Frames ?? 600, int.MaxValue);
        if (frames > 0)
        {
            host.RunFrame();
            NoteFirstFrame();
        }
        host.RunFrames(frames - 1);
        return 0;
    }

    // How long the player waited for the first screen: from the process's start to the end of its first frame.
    private static Task? firstFrameNote;

    // Reading the process's start time takes milliseconds, so it is read beside the game, not in its frame.
    private static void NoteFirstFrame()
    {
        var done = DateTime.Now;
        firstFrameNote = Task.Run(() =>
        {
            var since = done - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Write("first frame done " + since.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after start");
        });
    }

    private int RunWindow(object? play)
    {
        var runtime = new GameRuntime();
        var host = new RaylibHost(runtime);
        using var backend = EmbeddedBackend.Start(options.Backend);
        RegisterScenes(runtime.Scenes);
        host.WindowOpened += () => StartFirstScene(runtime.Scenes, play);
        var started = 0;
        host.FrameStarting += _ =>
        {
            if (++started == 2) NoteFirstFrame();
        };
        var font = Resources.Resolve("Fonts/ipagp", [".ttf", ".otf"]);
        var (width, height) = options.ScreenSize ?? (540, 960);
        var recordings = options.Record != null ? new PlayRecordings(options.Record) : null;
        if (recordings != null) host.FrameStarting += _ => recordings.Follow(runtime);
        try
        {
            return host.Run(new WindowOptions
            {
                Width = width,
                Height = height,
                FrameLimit = options.Frames,
                ScreenshotPath = options.Screenshot,
                FontPath = font,
            });
        }
        finally
        {
            recordings?.Finish();
        }
    }
}
