using System.Diagnostics;
using System.Globalization;

namespace Pulsovar.Bench.Memory;

/// <summary>
/// Peak resident memory of the game as a player runs it: the app's own process in the window (run the
/// benchmark under a display, e.g. xvfb-run), a whole Hard play of Glimtide in auto play and its results,
/// a fresh data folder each run. The process's memory is sampled every 50 ms from /proc: the peak
/// (VmHWM), when it came, and the anonymous and file-backed parts and the threads at the sample nearest
/// it. Options: --runs N (3), --frames N (12000), --app PATH (the app built beside this benchmark).
/// Target: median peak at most 200 MiB.
/// </summary>
public sealed class WindowPeakMemoryBenchmark : IBenchmark
{
    private const long TargetKb = 200L * 1024;

    public string Name => "window-peak-memory";

    private readonly record struct Sample(double Seconds, long RssKb, long HwmKb, long AnonKb, long FileKb, int Threads);

    public int Run(string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("reads /proc: Linux only");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: run it under xvfb-run -a -s '-screen 0 1280x1024x24'");
            return 2;
        }
        var runs = Option(args, "--runs", 3);
        var frames = Option(args, "--frames", 12000);
        var app = OptionText(args, "--app") ?? Path.Combine(AppContext.BaseDirectory, "Pulsovar");
        var peaks = new List<long>();
        for (var run = 0; run < runs; run++)
        {
            var data = Directory.CreateTempSubdirectory("pv-bench-peak-").FullName;
            var start = new ProcessStartInfo(app)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                ArgumentList = { "--data", data, "--song", "Glimtide", "--level", "2", "--auto", "--frames", frames.ToString(CultureInfo.InvariantCulture) },
            };
            var samples = new List<Sample>();
            var clock = Stopwatch.StartNew();
            using (var child = Process.Start(start)!)
            {
                child.OutputDataReceived += (_, _) => { };
                child.ErrorDataReceived += (_, _) => { };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                while (!child.HasExited)
                {
                    if (Read(child.Id, clock.Elapsed.TotalSeconds) is { } s) samples.Add(s);
                    Thread.Sleep(50);
                }
                child.WaitForExit();
                if (child.ExitCode != 0 || samples.Count == 0)
                {
                    Console.Error.WriteLine($"run {run + 1}: the app ended with {child.ExitCode} after {samples.Count} samples");
                    return 2;
                }
            }
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            var hwm = samples.Max(s => s.HwmKb);
            var at = samples.First(s => s.HwmKb == hwm);
            var atPeak = samples.MaxBy(s => s.RssKb);
            peaks.Add(hwm);
            Console.WriteLine($"  run {run + 1}: peak {hwm / 1024.0:F1} MiB ({hwm:N0} kB) reached by {at.Seconds:F1} s of {clock.Elapsed.TotalSeconds:F0} s; " +
                              $"at the largest sample {atPeak.RssKb / 1024.0:F1} MiB: anonymous {atPeak.AnonKb / 1024.0:F1}, file-backed {atPeak.FileKb / 1024.0:F1}, {atPeak.Threads} threads");
        }
        peaks.Sort();
        var median = peaks[peaks.Count / 2];
        Console.WriteLine($"peak resident memory, window Hard play and its results: {peaks[0] / 1024.0:F1} / {median / 1024.0:F1} / {peaks[^1] / 1024.0:F1} MiB " +
                          $"(min/median/max of {peaks.Count}; target median <= {TargetKb / 1024} MiB)");
        return median <= TargetKb ? 0 : 1;
    }

    private static Sample? Read(int pid, double seconds)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines($"/proc/{pid}/status");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        long Kb(string key)
        {
            var line = lines.FirstOrDefault(l => l.StartsWith(key + ":", StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        var rss = Kb("VmRSS");
        return rss == 0 ? null : new Sample(seconds, rss, Kb("VmHWM"), Kb("RssAnon"), Kb("RssFile"), (int)Kb("Threads"));
    }

    private static int Option(string[] args, string name, int fallback) =>
        OptionText(args, name) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    private static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
