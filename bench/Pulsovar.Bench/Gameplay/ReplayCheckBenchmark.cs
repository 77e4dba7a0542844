using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// A chart check of a 30-second chart with touch replays of about 50 MB (2.5 million events), each in a
/// fresh process as `--headless --play CHART --touches FILE` runs: one finger's events all due at once (a
/// backlog that once cost every frame all of it), and the events spread over fifteen fingers. Targets: each
/// check within 3 s and a peak working set of at most 1 GiB.
/// </summary>
public sealed class ReplayCheckBenchmark : IBenchmark
{
    private const int Events = 2_500_000;

    public string Name => "replay-check";

    public int Run(string[] args)
    {
        if (args.Length == 3 && args[0] == "--child") return Child(args[1], args[2]);
        var folder = Directory.CreateTempSubdirectory("pv-bench-replay-").FullName;
        try
        {
            var chart = Path.Combine(folder, "chart.osu");
            File.WriteAllText(chart, "[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n96,192,1000,1,0,0:0:0:0:\n160,192,30000,1,0,0:0:0:0:\n");
            var ok = true;
            foreach (var (name, line) in new (string, Func<int, string>)[]
                     {
                         ("one finger, all due at once", _ => "0.5,0,L1,300,moved"),
                         ("fifteen fingers, spread", i => string.Create(CultureInfo.InvariantCulture,
                             $"{i * 0.00001:0.00000},{i % 15},L{i % 8},300,{(i % 3) switch { 0 => "began", 1 => "moved", _ => "ended" }}")),
                     })
            {
                var replay = Path.Combine(folder, "replay.txt");
                using (var w = new StreamWriter(replay, false, new UTF8Encoding(false)))
                    for (var i = 0; i < Events; i++) w.Write(line(i) + "\n");
                var (seconds, peak) = RunChild(Name, chart, replay);
                if (seconds < 0) return 2;
                var size = new FileInfo(replay).Length / 1e6;
                Console.WriteLine($"{name}: {size:F0} MB replay checked in {seconds:F2} s, peak working set {peak / (1 << 20)} MiB (targets <= 3 s, <= 1024 MiB)");
                ok &= seconds <= 3 && peak <= 1L << 30;
            }
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Runs the chart check of <paramref name="chart"/> (by <paramref name="replay"/>, or "auto") in a fresh process; its time and peak working set.</summary>
    internal static (double seconds, long peak) RunChild(string benchmark, string chart, string replay)
    {
        var self = Environment.ProcessPath!;
        var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? typeof(Program).Assembly.Location + " " : "";
        var start = new ProcessStartInfo(self, prefix + $"{benchmark} --child \"{chart}\" \"{replay}\"") { RedirectStandardOutput = true };
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("checked ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine("child run failed: " + output);
            return (-1, 0);
        }
        var parts = line.Split(' ');
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    internal static int Child(string chart, string replay)
    {
        Log.ToConsole = false;
        Storage.PersistentDataPath = Path.Combine(Path.GetTempPath(), "pv-bench-chart-check");
        var sw = Stopwatch.StartNew();
        var options = replay == "auto" ? new ChartCheckOptions { Play = chart, Auto = true } : new ChartCheckOptions { Play = chart, Touches = replay };
        var code = ChartCheck.Run(options, TextWriter.Null, TextWriter.Null);
        var seconds = sw.Elapsed.TotalSeconds;
        if (code != 0) return code;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checked {seconds:F3} {Process.GetCurrentProcess().PeakWorkingSet64}"));
        return 0;
    }
}
