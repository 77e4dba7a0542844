using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Game.TestTools;

/// <summary>What a chart check plays and how.</summary>
public sealed class ChartCheckOptions
{
    /// <summary>A chart file to play; or <see cref="Song"/> and <see cref="Level"/> for one of the game's own charts.</summary>
    public string? Play { get; init; }
    public string? Song { get; init; }
    public int? Level { get; init; }
    /// <summary>Audio file to play; without it a silent clip two seconds longer than the chart.</summary>
    public string? Music { get; init; }
    public float? Offset { get; init; }
    public float? Speed { get; init; }
    public bool Auto { get; init; }
    /// <summary>A touch replay file ("t,finger,x,y,phase" lines) played instead of auto play.</summary>
    public string? Touches { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public bool Debug { get; init; }
}

/// <summary>
/// Plays one chart headless at 60 frames a second, as fast as the machine allows, and prints the play's
/// result line. Chart authors use it to check that a chart reads and plays through.
/// </summary>
public static class ChartCheck
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>A chart whose notes run on past this is refused rather than played for hours in silence.</summary>
    public const float LongestChartSeconds = 6 * 3600;

    /// <summary>The latest note time or end time of a chart, in seconds.</summary>
    public static float LastTime(ChartData chart)
    {
        var last = 0f;
        foreach (var n in chart.Notes) last = MathF.Max(last, MathF.Max(n.time, n.timeEnd));
        return last;
    }

    /// <summary>Runs the check; 0 when the chart played to its end, 1 when it could not be read, 2 for bad options or files.</summary>
    public static int Run(ChartCheckOptions options, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        if (!options.Auto && options.Touches == null)
            return Fail(errors, "a chart check needs --auto or --touches FILE");

        string? title, text;
        if (options.Play != null)
        {
            title = Path.GetFileNameWithoutExtension(options.Play);
            text = ReadFile(options.Play, errors);
            if (text == null) return 2;
        }
        else if (options.Song != null)
        {
            title = options.Song;
            var resource = "BeatMap/" + title + "/" + (options.Level ?? 0).ToString(CultureInfo.InvariantCulture);
            text = Resources.LoadText(resource);
            if (text == null) return Fail(errors, "no chart " + resource);
        }
        else
        {
            return Fail(errors, "a chart check needs --play FILE or --song TITLE --level N");
        }

        var chart = ChartReader.Parse(text, options.Offset ?? 0f);
        if (chart == null)
        {
            errors.WriteLine("chart unreadable: " + (options.Play ?? title));
            return 1;
        }
        if (LastTime(chart) > LongestChartSeconds)
        {
            errors.WriteLine($"chart too long: a note lies past {LongestChartSeconds / 3600:0} hours: " + (options.Play ?? title));
            return 1;
        }

        List<TouchEvent>? replay = null;
        if (options.Touches != null)
        {
            var touchText = ReadFile(options.Touches, errors);
            if (touchText == null) return 2;
            try { replay = TouchReplaySource.Parse(touchText); }
            catch (FormatException e) { return Fail(errors, e.Message); }
        }

        var music = LoadMusic(options, chart, title, errors);
        if (music == null) return 2;

        var result = Play(options, text, music, title, replay);
        output.WriteLine(result);
        return 0;
    }

    private static string Play(ChartCheckOptions options, string text, AudioClip music, string title, List<TouchEvent>? replay)
    {
        GameSetting.data = new SaveData { timingOffset = options.Offset ?? 0f, highSpeed = options.Speed ?? 1f };
        GameSetting.title = title;
        GameSetting.level = options.Level ?? 0;
        GameSetting.infomation = new MusicInfomation { title = title };
        PlayOverride.ChartText = text;
        PlayOverride.Music = music;
        GameScene.AutoPlay = replay == null;
        GameScene.SkipVideos = true;
        GameScene.ShowDebugText = options.Debug;

        var host = new HeadlessHost(options.ScreenWidth, options.ScreenHeight, FrameSeconds) { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        GameController? controller = null;
        var finished = false;
        void OnFinished(GameController c) => finished = true;
        GameController.PlayFinished += OnFinished;
        try
        {
            if (replay != null) host.Runtime.Input.AddSource(new TouchReplaySource(replay, () => controller));
            host.LoadScene(GameScene.Name);
            controller = FindController(host.Runtime);
            var driver = new HeadlessPlayDriver(host);
            var limit = (int)((music.LengthSeconds + 30) / FrameSeconds);
            driver.Until(() => finished || controller?.ope != null, limit);
        }
        finally
        {
            GameController.PlayFinished -= OnFinished;
            PlayOverride.Clear();
            GameScene.AutoPlay = false;
            GameScene.SkipVideos = false;
        }
        return ResultLine();
    }

    /// <summary>The shared game state's results as one line.</summary>
    public static string ResultLine()
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        return $"result perfect={N(GameSetting.perfect)} great={N(GameSetting.great)} good={N(GameSetting.good)} bad={N(GameSetting.bad)} " +
               $"miss={N(GameSetting.miss)} score={N(GameSetting.score)} maxCombo={N(GameSetting.maxCombo)} mashCount={N(GameSetting.mashCount)}";
    }

    internal static GameController? FindController(GameRuntime runtime)
    {
        foreach (var root in runtime.Scenes.Active.RootObjects)
            if (root.GetComponent<GameController>() is { } c) return c;
        return null;
    }

    private static AudioClip? LoadMusic(ChartCheckOptions options, ChartData chart, string title, TextWriter errors)
    {
        if (options.Music != null)
        {
            var clip = AudioClip.Load(options.Music);
            if (clip == null) errors.WriteLine("music unreadable: " + options.Music);
            return clip;
        }
        if (options.Play == null && Resources.ResolveAudio("Music/" + title) is { } file && AudioClip.Load(file) is { } own)
            return own;
        return AudioClip.Silent(LastTime(chart) + 2.0, "silence");
    }

    private static string? ReadFile(string path, TextWriter errors)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine("cannot read " + path + ": " + e.Message);
            return null;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        return 2;
    }
}
