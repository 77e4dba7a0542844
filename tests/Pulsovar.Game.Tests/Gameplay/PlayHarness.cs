using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// A play scene driven headless. <see cref="At"/> runs one frame at an exact music time (a seek, then a
/// frame of no duration); <see cref="Run"/> runs ordinary frames. Touch helpers place fingers at lanes.
/// </summary>
public sealed class PlayHarness : IDisposable
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    private readonly IDisposable sink;
    private readonly string folder;

    public HeadlessHost Host { get; }
    public HeadlessPlayDriver Driver { get; }
    public GameController Play { get; }
    public List<string> Log { get; } = new();

    private PlayHarness(string? chart, bool auto, string scene, double musicSeconds, double frameSeconds, SaveData settings, bool videos = false)
    {
        folder = Path.Combine(Path.GetTempPath(), "pv-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.PersistentDataPath = folder;
        Engine.Log.ToConsole = false;
        sink = Engine.Log.AddSink(Log.Add);
        GameSetting.data = settings;
        GameSetting.infomation = new MusicInfomation { title = "Test Song" };
        PlayOverride.ChartText = chart;
        PlayOverride.Music = musicSeconds > 0 ? AudioClip.Silent(musicSeconds, "test music") : null;
        GameScene.SkipVideos = !videos;
        GameScene.AutoPlay = auto;
        Host = new HeadlessHost((int)Width, (int)Height, frameSeconds) { DrawFrames = false };
        RegisterScenesHoldingTheWayOut(Host.Runtime.Scenes);
        Host.LoadScene(scene);
        Driver = new HeadlessPlayDriver(Host);
        Driver.Frame();
        Play = ChartCheck.FindController(Host.Runtime) ?? throw new InvalidOperationException("no controller in " + scene);
    }

    /// <summary>A play of <paramref name="hitObjects"/> (osu! hit object lines) at one tempo, started and at music time 0.</summary>
    public static PlayHarness Start(string hitObjects, float bpm = 120f, bool auto = false, string scene = GameScene.Name,
        double musicSeconds = 30, double frameSeconds = 1.0 / 60.0, SaveData? settings = null) =>
        new(Chart(hitObjects, bpm), auto, scene, musicSeconds, frameSeconds, settings ?? new SaveData());

    public static PlayHarness StartChart(string? chart, bool auto = false, string scene = GameScene.Name, double musicSeconds = 30,
        SaveData? settings = null, double frameSeconds = 1.0 / 60.0) =>
        new(chart, auto, scene, musicSeconds, frameSeconds, settings ?? new SaveData());

    /// <summary>A play with its intro and transition videos.</summary>
    public static PlayHarness WithVideos(string hitObjects, SaveData settings, bool auto = false, double musicSeconds = 30) =>
        new(Chart(hitObjects, 120f), auto, GameScene.Name, musicSeconds, 1.0 / 60.0, settings, videos: true);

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

    /// <summary>Runs ordinary frames until the music time has passed <paramref name="seconds"/>.</summary>
    public void RunUntil(float seconds, int maxFrames = 100_000) => Driver.Until(() => Now >= seconds, maxFrames);

    public void Run(int frames) => Driver.Frames(frames);

    /// <summary>x in pixels of a lane's hit position, plus an offset in viewport units.</summary>
    public float LaneX(int lane, float viewportOffset = 0f) => (Play.hitPosScreen[lane].X + viewportOffset) * Width;

    public void Down(int finger, int lane, float offset = 0f, float y = 300f) => Host.Touches.Down(finger, LaneX(lane, offset), y);
    public void DownAt(int finger, float x, float y = 300f) => Host.Touches.Down(finger, x, y);
    public void Move(int finger, int lane, float offset = 0f, float y = 300f) => Host.Touches.Move(finger, LaneX(lane, offset), y);
    public void MoveTo(int finger, float x, float y = 300f) => Host.Touches.Move(finger, x, y);
    public void Up(int finger) => Host.Touches.Up(finger);

    public (int perfect, int great, int good, int bad, int miss) Counts => (Play.perfect, Play.great, Play.good, Play.bad, Play.miss);

    public void Dispose()
    {
        sink.Dispose();
        PlayOverride.Clear();
        GameScene.SkipVideos = false;
        GameScene.AutoPlay = false;
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
