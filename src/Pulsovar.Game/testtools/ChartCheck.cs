using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// Plays one chart headless at 60 frames a second, as fast as the machine allows, and prints the play's
/// result line. Chart authors use it to check that a chart reads and plays through.
/// </summary>
public static class ChartCheck
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>A chart whose notes run on past this is refused rather than played for hours in silence.</summary>
    public const double LongestChartSeconds = 6 * 3600;

    /// <summary>A chart file is text of at most this many bytes; /dev/zero or a video given by mistake is refused, not read.</summary>
    public const long LargestChartBytes = 64L << 20;

    /// <summary>The latest note time or end time of a chart, in seconds.</summary>
    public static double LastTime(ChartData chart) => chart.LastSeconds;

    /// <summary>The chart in <paramref name="text"/>, or null with the reason on <paramref name="errors"/>; warnings for skipped lines.</summary>
    public static ChartData? CheckChart(string text, float timingOffset, string name, TextWriter errors)
    {
        var chart = ChartReader.Parse(text, timingOffset, out var reason);
        return Accept(chart, reason, name, errors) ? chart : null;
    }

    // Whether a parsed chart can be played: the reason it cannot on errors, else one warning for each skipped line.
    private static bool Accept(ChartData? chart, string problem, string name, TextWriter errors)
    {
        if (chart == null)
        {
            errors.WriteLine("chart unreadable: " + name + ": " + problem);
            return false;
        }
        foreach (var skipped in chart.SkippedLines)
            errors.WriteLine("warning: " + name + " line " + skipped.Line.ToString(CultureInfo.InvariantCulture) + " skipped: its " + skipped.Field + " is not a number");
        if (LastTime(chart) > LongestChartSeconds)
        {
            errors.WriteLine(FormattableString.Invariant($"chart too long: a note lies past {LongestChartSeconds / 3600:0} hours: ") + name);
            return false;
        }
        return true;
    }

    /// <summary>The text of a chart file of at most <see cref="LargestChartBytes"/>, or null with a message.</summary>
    public static string? ReadChartFile(string path, TextWriter errors) => ReadChartFile(path, errors, out _);

    private static string? ReadChartFile(string path, TextWriter errors, out bool tooLarge)
    {
        var bytes = Storage.TryReadAllBytes(path, LargestChartBytes, out var error, out tooLarge);
        // Read as the game reads its own charts: an editor that saves UTF-16 marks it so.
        if (bytes != null) return Resources.DecodeText(bytes);
        errors.WriteLine((tooLarge ? "chart unreadable: " : "cannot read ") + path + ": " + error);
        return null;
    }

    /// <summary>Runs the check; 0 when the chart played to its end, 1 when it could not be read, 2 for bad options or files.</summary>
    public static int Run(ChartCheckOptions options, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        if (!options.Auto && options.Touches == null)
            return Fail(errors, "a chart check needs --auto or --touches FILE");

        List<TouchEvent>? replay = null;
        string? replayChart = null;
        SaveData? played = null;
        if (options.Touches != null && !ReadReplay(options.Touches, errors, out replay, out played, out replayChart)) return 2;

        var request = Prepare(options, played, errors, out var code);
        if (request == null) return code;
        if (replayChart != null && replayChart != request.ChartHash)
            errors.WriteLine("warning: the replay was played on another version of this chart");

        // A play that stopped short (its scene left for song select, the song standing still, memory running
        // out) has no result to report: handing on its zeros would read as a played chart.
        string? result;
        try { result = Play(request with { Auto = replay == null, SkipVideos = true }, options.ScreenWidth, options.ScreenHeight, replay); }
        catch (Exception e) when (e is OutOfMemoryException or InvalidOperationException or ArgumentException)
        {
            errors.WriteLine("play failed: " + request.ChartName + ": " + e.Message);
            return 1;
        }
        if (result == null)
        {
            errors.WriteLine("play failed: " + request.ChartName + ": the song did not play to its end");
            return 1;
        }
        output.WriteLine(result);
        return 0;
    }

    /// <summary>
    /// The touches of a replay file, and the offset and speed its header names (as settings, null when it
    /// names none) with the chart's hash; false with a message when the file cannot be read.
    /// </summary>
    public static bool ReadReplay(string path, TextWriter errors, out List<TouchEvent>? replay, out SaveData? played, out string? chart)
    {
        (replay, played, chart) = (null, null, null);
        var touchText = ReadChartFile(path, errors, out _);
        if (touchText == null) return false;
        try { replay = TouchReplaySource.Parse(touchText); }
        catch (FormatException e)
        {
            Fail(errors, e.Message);
            return false;
        }
        // A kept replay names the offset and speed it was played with: they apply unless the options give others.
        var (offset, speed, hash) = ReplayFiles.ReadHeader(touchText);
        // The game keeps the speeds of its options window; another one was not played, as --speed refuses it too.
        if (speed is { } s && !(s >= OptionSystem.MinSpeed && s <= OptionSystem.TopSpeed))
        {
            Fail(errors, path + ": the replay names a note speed of " + s.ToString(CultureInfo.InvariantCulture) + ", not one from 0.5 to 9.9");
            replay = null;
            return false;
        }
        if (offset != null || speed != null) played = new SaveData { timingOffset = offset ?? 0f, highSpeed = speed ?? 1f };
        chart = hash;
        return true;
    }

    /// <summary>
    /// The play the options name, with the chart read and checked once: a chart file (with its music, or a
    /// silent clip two seconds longer than the chart) or one of the game's own charts. Offset and speed come
    /// from the options, else from <paramref name="settings"/>; the settings themselves are never changed.
    /// Null with a message and an exit code (1 unreadable chart, 2 bad options or files) when it cannot be played.
    /// </summary>
    public static PlayRequest? Prepare(ChartCheckOptions options, SaveData? settings, TextWriter errors, out int code)
    {
        code = 2;
        var level = options.Level ?? 0;
        PlayRequest request;
        if (options.Play != null)
        {
            var text = ReadChartFile(options.Play, errors, out var tooLarge);
            if (text == null)
            {
                if (tooLarge) code = 1;
                return null;
            }
            var title = Path.GetFileNameWithoutExtension(options.Play);
            request = PlayRequest.ForSong(title, level, new MusicInfomation { title = title }, settings) with
            {
                ChartName = options.Play,
                ChartText = text,
            };
        }
        else if (options.Song != null)
        {
            request = PlayRequest.ForSong(options.Song, level, new MusicInfomation { title = options.Song }, settings);
            if (Resources.LoadText(request.ChartName) == null)
            {
                errors.WriteLine("no chart " + request.ChartName);
                return null;
            }
        }
        else
        {
            errors.WriteLine("a chart check needs --play FILE or --song TITLE --level N");
            return null;
        }
        request = request with
        {
            TimingOffset = options.Offset ?? request.TimingOffset,
            HighSpeed = options.Speed ?? request.HighSpeed,
            ShowDebugText = options.Debug,
            Auto = options.Auto,
            // A chart check keeps a replay only when asked for one (--record).
            KeepReplay = false,
        };

        var chart = request.Chart;
        code = 1;
        if (!Accept(chart, request.ChartProblem, request.ChartName, errors)) return null;
        code = 2;
        if (options.Music != null)
        {
            var clip = AudioClip.Load(options.Music);
            if (clip == null)
            {
                errors.WriteLine("music unreadable: " + options.Music);
                return null;
            }
            // The play ends with the music: notes after its end are never judged, and the result would not say so.
            var unplayed = chart!.Notes.Count(n => Math.Max(n.time, n.timeEnd) >= clip.LengthSeconds);
            if (unplayed > 0)
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"warning: the music ends at {clip.LengthSeconds:0.###} s, before {unplayed} of the chart's notes end; they are not judged"));
            return request with { Music = clip };
        }
        return options.Play != null ? request with { Music = AudioClip.Silent(LastTime(chart) + 2.0, "silence") } : request;
    }

    /// <summary>Writes a touch replay that plays the options' chart perfectly (see <see cref="PerfectTouches"/>); 0 when written.</summary>
    public static int WritePerfectTouches(ChartCheckOptions options, string path, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var request = Prepare(options, null, errors, out var code);
        if (request?.Chart is not { } chart) return code;
        try
        {
            File.WriteAllText(path, PerfectTouches.ToText(PerfectTouches.For(chart)));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            return Fail(errors, "cannot write " + path + ": " + e.Message);
        }
    }

    /// <summary>Plays a request headless to its end and gives the play's result line; null when the play did not reach its end.</summary>
    public static string? Play(PlayRequest request, int width, int height, List<TouchEvent>? replay)
    {
        var host = new HeadlessHost(width, height, FrameSeconds) { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        GameController? controller = null;
        if (replay != null) host.Runtime.Input.AddSource(new TouchReplaySource(replay, () => controller));
        host.LoadScene(GameScene.Name, request);
        controller = FindController(host.Runtime);
        if (controller == null) return "result none";
        var driver = new HeadlessPlayDriver(host);
        driver.Frame();
        var length = controller.audioSource?.clip?.LengthSeconds ?? 0;
        var limit = (int)((length + 30) / FrameSeconds);
        var finished = false;
        controller.PlayFinished += _ => finished = true;
        driver.Until(() => controller.ope != null, limit);
        return finished ? ResultLine(controller) : null;
    }

    /// <summary>The results a play hands on, as one line.</summary>
    public static string ResultLine(GameController c)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        return $"result perfect={N(c.perfect)} great={N(c.great)} good={N(c.good)} bad={N(c.bad)} " +
               $"miss={N(c.miss)} score={N(c.score)} maxCombo={N(c.mostCombo)} mashCount={N(c.mashCount)}";
    }

    /// <summary>The play scene's controller, when the active scene has one.</summary>
    public static GameController? FindController(GameRuntime runtime)
    {
        foreach (var root in runtime.Scenes.Active.RootObjects)
            if (root.GetComponent<GameController>() is { } c) return c;
        return null;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        return 2;
    }
}
