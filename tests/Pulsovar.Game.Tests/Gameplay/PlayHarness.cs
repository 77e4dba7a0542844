using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// A play scene driven headless. <see cref="At"/> runs one frame at an exact music time (a seek, then a
/// frame of no duration); <see cref="Run"/> runs ordinary frames. Touch helpers place fingers at lanes.
/// </summary>
public sealed partial class PlayHarness : IDisposable
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    private readonly IDisposable sink;
    private readonly string folder;

    public HeadlessHost Host { get; }
    public HeadlessPlayDriver Driver { get; }
    public GameController Play { get; }
    public List<string> Log { get; } = new();

    public PlayHarness(PlayRequest request, string scene = GameScene.Name, int width = (int)Width, int height = (int)Height,
        double frameSeconds = 1.0 / 60.0, string? dataFolder = null)
    {
        folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pv-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.PersistentDataPath = folder;
        Engine.Log.ToConsole = false;
        sink = Engine.Log.AddSink(Log.Add);
        Request = request;
        Host = new HeadlessHost(width, height, frameSeconds) { DrawFrames = false };
        RegisterScenesHoldingTheWayOut(Host.Runtime.Scenes);
        Host.LoadScene(scene, request);
        Driver = new HeadlessPlayDriver(Host);
        Driver.Frame();
        Play = ChartCheck.FindController(Host.Runtime) ?? throw new InvalidOperationException("no controller in " + scene);
    }

    public PlayRequest Request { get; }

    /// <summary>
    /// What the harness plays: <paramref name="chart"/> (null: the resource of a song that does not exist), a silent song of
    /// <paramref name="musicSeconds"/> (0: none), the player's <paramref name="settings"/>, and no videos unless asked.
    /// </summary>
    public static PlayRequest RequestFor(string? chart, bool auto = false, double musicSeconds = 30, SaveData? settings = null, bool videos = false) =>
        PlayRequest.ForSong("Test Song", 0, new MusicInfomation { title = "Test Song" }, settings ?? new SaveData(), auto) with
        {
            ChartText = chart,
            Music = musicSeconds > 0 ? AudioClip.Silent(musicSeconds, "test music") : null,
            SkipVideos = !videos,
        };

    /// <summary>A play of <paramref name="hitObjects"/> (osu! hit object lines) at one tempo, started and at music time 0.</summary>
    public static PlayHarness Start(string hitObjects, float bpm = 120f, bool auto = false, string scene = GameScene.Name,
        double musicSeconds = 30, double frameSeconds = 1.0 / 60.0, SaveData? settings = null, string? dataFolder = null) =>
        new(RequestFor(Chart(hitObjects, bpm), auto, musicSeconds, settings), scene, frameSeconds: frameSeconds, dataFolder: dataFolder);

    public static PlayHarness StartChart(string? chart, bool auto = false, string scene = GameScene.Name, double musicSeconds = 30,
        SaveData? settings = null, double frameSeconds = 1.0 / 60.0) =>
        new(RequestFor(chart, auto, musicSeconds, settings), scene, frameSeconds: frameSeconds);

    /// <summary>A play with its intro and transition videos.</summary>
    public static PlayHarness WithVideos(string hitObjects, SaveData settings, bool auto = false, double musicSeconds = 30) =>
        new(RequestFor(Chart(hitObjects, 120f), auto, musicSeconds, settings, videos: true));

    /// <summary>A play on a screen of any size, lane keys pressed by the test; ";" separates hit object lines.</summary>
    public static PlayHarness Sized(string hitObjects, int width, int height, float beatMs = 500f) =>
        new(RequestFor(Chart(hitObjects.Replace(';', '\n'), 60000f / beatMs), musicSeconds: 8), width: width, height: height);

    /// <summary>
    /// The game's scenes, except that song select and the menu never finish loading: the play scene's ways
    /// out start a background load of one of them, and a test can then still look at the play scene.
    /// </summary>
    internal static void RegisterScenesHoldingTheWayOut(SceneManager scenes)
    {
        SceneCatalogue.RegisterAll(scenes);
        var never = new TaskCompletionSource().Task;
        foreach (var name in new[] { GameController.SongSelectScene, GameController.MenuScene })
            scenes.Register(name, ctx => ctx.AddBackgroundWork(never));
    }

    public static string Chart(string hitObjects, float bpm) =>
        "[TimingPoints]\n0," + (60000f / bpm).ToString(System.Globalization.CultureInfo.InvariantCulture) + ",4,2,0,60,1,0\n\n[HitObjects]\n" + hitObjects.Trim() + "\n";

    public float Now => Play.MusicTime;

    /// <summary>Runs one frame whose music time is exactly <paramref name="seconds"/> (the frame itself lasts no time).</summary>
    public void At(float seconds)
    {
        var frame = Host.FrameDuration;
        Play.audioSource!.time = seconds;
        Host.FrameDuration = 0;
        Driver.Frame();
        Host.FrameDuration = frame;
    }

    /// <summary>Runs frames until the frame whose music time is the last one before <paramref name="seconds"/>.</summary>
    public void RunToJustBefore(float seconds)
    {
        while (Now + (float)Host.FrameDuration < seconds - 0.001f) Driver.Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> has been reached or passed.</summary>
    public void RunTo(float seconds)
    {
        while (Now < seconds - 0.001f) Driver.Frame();
    }

    /// <summary>Runs ordinary frames until the music time has passed <paramref name="seconds"/>.</summary>
    public void RunUntil(float seconds, int maxFrames = 100_000) => Driver.Until(() => Now >= seconds, maxFrames);

    public void Run(int frames) => Driver.Frames(frames);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of real time:
    /// a scene load waits for work on other threads (clip decoding), which headless frames do not wait for.
    /// </summary>
    public bool RunUntilLoaded(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Driver.Frame();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>x in pixels of a lane's hit position, plus an offset in viewport units.</summary>
    public float LaneX(int lane, float viewportOffset = 0f) => (Play.hitPosScreen[lane].X + viewportOffset) * Host.ScreenWidth;

    public void Down(int finger, int lane, float offset = 0f, float y = 300f) => Host.Touches.Down(finger, LaneX(lane, offset), y);
    public void DownAt(int finger, float x, float y = 300f) => Host.Touches.Down(finger, x, y);
    public void Move(int finger, int lane, float offset = 0f, float y = 300f) => Host.Touches.Move(finger, LaneX(lane, offset), y);
    public void MoveTo(int finger, float x, float y = 300f) => Host.Touches.Move(finger, x, y);
    public void Up(int finger) => Host.Touches.Up(finger);

    public (int perfect, int great, int good, int bad, int miss) Counts => (Play.perfect, Play.great, Play.good, Play.bad, Play.miss);

    public void Dispose()
    {
        sink.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
