/*
 * Turns the argument list into one AppOptions object, or into an error text when an argument is
 * unknown or its value cannot be used. Parse walks the list once and fills the privately set
 * properties; its local function Next moves the same index past an option's value, and ParseSize
 * splits the WxH form. Options are judged one at a time, so how they combine is left to the code
 * that reads them. A property whose option is absent stays null or false, and the reader picks the
 * default, which can differ by mode.
 */
using System.Globalization;

namespace Pulsovar;

/// <summary>The app's command line.</summary>
public sealed class AppOptions
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given: a headless game run then stops after 600 frames, while the window gets
    /// no limit from here.
    /// </summary>
    public long? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }
    public bool Debug { get; private set; }
    public string? Backend { get; private set; }
    public bool Auto { get; private set; }
    public string? Play { get; private set; }
    public string? Music { get; private set; }
    public float? Offset { get; private set; }
    public float? Speed { get; private set; }
    public string? Touches { get; private set; }
    public string? Record { get; private set; }
    public string? PerfectTouches { get; private set; }
    /// <summary>
    /// Null lets each mode choose its own size: 540x960 for the window, 1080x1920 for a headless
    /// run or a chart check.
    /// </summary>
    public (int W, int H)? ScreenSize { get; private set; }
    public string? Song { get; private set; }
    public int? Level { get; private set; }

    // The note speeds the options window offers.
    public const float MinSpeed = 0.5f;
    /// <summary>
    /// Both ends are allowed. The range is also spelled out in Usage and in Parse's error text, so
    /// a change here has to be repeated there.
    /// </summary>
    public const float MaxSpeed = 9.9f;

    public const string Usage = """
        usage: Pulsovar [options]
          --scene NAME        first scene (default: the title screen)
          --headless          run without a window (manual clock, 60 frames a second)
          --frames N          stop after N frames
          --screenshot PATH   write a PNG of the last frame (window only)
          --data DIR          the player's data folder (default $XDG_DATA_HOME/Pulsovar)
          --screen WxH        window size (default 540x960), or the headless screen (default 1080x1920)
          --backend URL       ranking server to use (default: an embedded one on loopback)
          --debug             show the debug text in the play scene
          --help              this text
        playing one chart in the window (add --auto to watch it play itself):
          --play FILE.osu [--music FILE] [--offset S] [--speed X (0.5 to 9.9)]
          --song TITLE --level N   instead of --play, for the game's own charts
          --touches FILE      watch a replay of touches (one of DATA/Replays, or --record's) instead of playing
          --record FILE       write each play's touches as a replay for --touches (keys and mouse at the moments they happened;
                              a retry's beside it: run.2.txt after run.txt)
        chart test tools:
          --scene MusicSelectTest              the test chart picker (charts in DATA/TestBeatMap)
          --scene GameSceneTest --play FILE.osu [--song TITLE] [--auto]
                                               the chart test player on a chart file, with the chart's
                                               own audio or a song of the game; edits reload as it plays
        chart checks (headless, print a result line):
          --headless --auto --play FILE.osu [--music FILE] [--offset S] [--speed X]
          --headless --touches FILE --play FILE.osu [--screen WxH]
          --perfect-touches FILE --play FILE.osu   write a replay that plays the chart perfectly by touch
        """;

    /// <summary>The options, or an error text for an unknown option or a bad value.</summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the value is not read again as an option: for
            // "--frames 5 --auto", Next leaves i at 1 and the loop goes on with --auto at 2. The
            // value is taken as it stands, so a leading minus works, as in "--offset -0.05".
            string Next()
            {
                // An empty value (an unset shell variable) names no folder, file or scene.
                if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new FormatException(a + " needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--scene": o.Scene = Next(); break;
                    case "--headless": o.Headless = true; break;
                    // NumberStyles.None takes digits only, so a sign or a space is refused, while
                    // 0 passes.
                    case "--frames": o.Frames = long.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--data": o.DataDir = Next(); break;
                    // Parsing goes on after this, so a bad option later in the line is reported
                    // instead of the help.
                    case "--help" or "-h": o.Help = true; break;
                    case "--debug": o.Debug = true; break;
                    case "--backend": o.Backend = Next(); break;
                    case "--auto": o.Auto = true; break;
                    case "--play": o.Play = Next(); break;
                    case "--music": o.Music = Next(); break;
                    case "--offset":
                        o.Offset = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        // float.Parse accepts "NaN" and "Infinity" as text, so they have to be
                        // stopped here.
                        if (!float.IsFinite(o.Offset.Value)) return (null, "--offset must be a finite number of seconds");
                        break;
                    case "--speed":
                        o.Speed = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        // Written as a negated range because every comparison with NaN is false:
                        // "NaN" fails here, but would slip through "Speed < MinSpeed || Speed >
                        // MaxSpeed".
                        if (!(o.Speed >= MinSpeed && o.Speed <= MaxSpeed)) return (null, "--speed must be from 0.5 to 9.9");
                        break;
                    case "--touches": o.Touches = Next(); break;
                    case "--record": o.Record = Next(); break;
                    case "--perfect-touches": o.PerfectTouches = Next(); break;
                    case "--screen": o.ScreenSize = ParseSize(Next()); break;
                    case "--song": o.Song = Next(); break;
                    case "--level": o.Level = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    // Names must match exactly, so "--frames=5" or a stray file name ends up here
                    // too.
                    default: return (null, "unknown option: " + a);
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // The ending of the message tells Next's error from a failed conversion, so the
                // two wordings must stay in step. "--frames" at the end gives "--frames needs a
                // value"; "--frames abc" gives "bad value for --frames", and so does a number too
                // large for its type. ParseSize's own messages are replaced in the same way.
                return (null, e is FormatException && e.Message.EndsWith("needs a value") ? e.Message : "bad value for " + a);
            }
        }
        return (o, null);
    }

    /// <summary>
    /// Reports failure by throwing, which Parse turns into its error text. "540x960" gives (540,
    /// 960); "540x" fails on its empty second part, and "1x2x3" on having three.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) throw new FormatException("size must be WxH");
        var w = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        var h = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
        // The digits-only parse has already refused a minus sign, so what this stops is zero, as
        // in "0x960".
        if (w <= 0 || h <= 0) throw new FormatException("size must be positive");
        return (w, h);
    }

    /// <summary>Whether this run is a chart check rather than a game session.</summary>
    public bool IsChartCheck => Play != null || Song != null;
}
