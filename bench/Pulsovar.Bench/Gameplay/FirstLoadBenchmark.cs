/*
 * Launches its own program again with --child, one process at a time; each child loads the chart
 * file the parent wrote and prints one "load" line with two times, which the parent parses. The
 * exit code is 0 when the median load meets the target, 1 when it does not and 2 as soon as a
 * child fails.
 */
using System.Diagnostics;
using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// Loading and placing a 20,000-note chart as the first thing a fresh process does, as every chart check
/// does: the play scene built and its first frame run, nothing compiled beforehand. Each of seven runs is a
/// process of its own. Target: median at most 150 ms.
/// </summary>
public sealed class FirstLoadBenchmark : IBenchmark
{
    private const int Notes = 20_000;

    public string Name => "first-load";

    public int Run(string[] args)
    {
        // Checked before anything else, or a child would launch children of its own.
        if (args.Length == 2 && args[0] == "--child") return Child(args[1]);
        var chart = Path.Combine(Path.GetTempPath(), "pv-bench-first-load.osu");
        File.WriteAllText(chart, GameplayBenchmark.Chart(Notes));
        var self = Environment.ProcessPath!;
        // Under the dotnet host the process path is dotnet itself, so the assembly path has to be
        // its first argument.
        var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? typeof(Program).Assembly.Location + " " : "";
        var loads = new List<double>();
        var sinceStart = new List<double>();
        for (var run = 0; run < 7; run++)
        {
            var start = new ProcessStartInfo(self, prefix + "first-load --child \"" + chart + "\"") { RedirectStandardOutput = true };
            using var child = Process.Start(start)!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("load ", StringComparison.Ordinal));
            if (child.ExitCode != 0 || line == null)
            {
                Console.Error.WriteLine("child run failed: " + output);
                return 2;
            }
            var parts = line.Split(' ');
            loads.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            sinceStart.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        // The lists are sorted separately, so index 3 is the median of each, possibly from
        // different runs.
        loads.Sort();
        sinceStart.Sort();
        Console.WriteLine($"first load and placing of {Notes} notes in a fresh process: {loads[0]:F1} / {loads[3]:F1} / {loads[^1]:F1} ms " +
                          $"(min/median/max of 7 processes; target median <= 150 ms); done {sinceStart[3]:F0} ms after the process started (median)");
        return loads[3] <= 150 ? 0 : 1;
    }

    private static int Child(string chartPath)
    {
        Log.ToConsole = false;
        Storage.PersistentDataPath = Path.Combine(Path.GetTempPath(), "pv-bench-first-load");
        var text = File.ReadAllText(chartPath);
        // 20,000 / 10 + 3 gives 2003 s of silence, past the last note at about 2001 s.
        var request = GameplayBenchmark.BenchRequest(text, Notes / 10.0 + 3);
        var host = new HeadlessHost { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        // Reading the chart and registering scenes stay outside this time, but count in the time
        // since process start.
        var sw = Stopwatch.StartNew();
        host.LoadScene(GameScene.Name, request);
        host.RunFrame();
        var ms = sw.Elapsed.TotalMilliseconds;
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {ms:F2} {sinceStart:F0}"));
        return 0;
    }
}
