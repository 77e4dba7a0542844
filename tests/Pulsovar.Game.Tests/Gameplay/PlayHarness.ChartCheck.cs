using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// Runs a chart check the way the command line does (<c>--headless --touches FILE --play FILE.osu</c>, or
/// <c>--auto</c>), with the chart and the replay written to files first. In the tables, ";" separates the
/// lines of a chart's hit objects and of a replay.
///
/// Frame times: the check runs at 60 frames a second and frame n plays at music time n/60 s, so notes at
/// multiples of 50 ms sit exactly on a frame, and an event written 5 ms before a frame lands in that frame.
/// </summary>
public sealed partial class PlayHarness
{
    /// <summary>A chart at one tempo (beat length in milliseconds) around the given hit object lines, ";" between lines.</summary>
    public static string TableChart(string hitObjects, float beatMs = 500f) =>
        "[TimingPoints]\n0," + beatMs.ToString(CultureInfo.InvariantCulture) + ",4,2,0,60,1,0\n\n[HitObjects]\n" + Lines(hitObjects) + "\n";

    public static string Lines(string table) => table.Replace(';', '\n');

    public sealed record Outcome(int Code, string Output, string Errors)
    {
        /// <summary>The printed result line without its "result " prefix, or "" when none was printed.</summary>
        public string Result => Output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("result "))?["result ".Length..] ?? "";

        /// <summary>The judgement counts and score of the result line: "perfect=N great=N good=N bad=N miss=N score=N".</summary>
        public string Counts => string.Join(' ', Result.Split(' ').Take(6));

        public int Value(string name) =>
            int.Parse(Result.Split(' ').Single(f => f.StartsWith(name + "="))[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>Plays <paramref name="chart"/> by the replay <paramref name="touches"/> (null: auto play).</summary>
    public static Outcome Check(string chart, string? touches, float? offset = null, float? speed = null,
        int width = 1080, int height = 1920, string? music = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pv-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.PersistentDataPath = folder;
        Engine.Log.ToConsole = false;
        try
        {
            var chartFile = Path.Combine(folder, "check.osu");
            File.WriteAllText(chartFile, chart);
            string? touchFile = null;
            if (touches != null)
            {
                touchFile = Path.Combine(folder, "touches.txt");
                File.WriteAllText(touchFile, Lines(touches) + "\n");
            }
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = ChartCheck.Run(new ChartCheckOptions
            {
                Play = chartFile,
                Auto = touches == null,
                Touches = touchFile,
                Offset = offset,
                Speed = speed,
                ScreenWidth = width,
                ScreenHeight = height,
                Music = music,
            }, output, errors);
            return new Outcome(code, output.ToString(), errors.ToString());
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Checks a chart whose text is given in full (no header added), in auto play.</summary>
    public static Outcome Auto(string chartText, float? offset = null, float? speed = null) => Check(chartText, null, offset, speed);
}
