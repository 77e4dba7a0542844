using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// The play's costs: reading chart text (target at least 50 MB/s), loading and placing a 20,000-note chart
/// (target at most 150 ms), and the per-frame step of an auto play (judgement, sweep, score, debug text,
/// counters; target at most 20 µs on average with 20,000 notes and at most 1.2 times the 500-note cost).
/// Both charts have the same density of notes (10 a second, a hard chart; "--density N" to change it), so
/// only their length differs.
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    private static double NotesPerSecond = 10;

    public string Name => "gameplay";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var density = Array.IndexOf(args, "--density");
        if (density >= 0 && density + 1 < args.Length) NotesPerSecond = double.Parse(args[density + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"charts at {NotesPerSecond} notes a second");
        Storage.PersistentDataPath = Path.Combine(Path.GetTempPath(), "pv-bench-gameplay");
        var big = Chart(20_000);
        var small = Chart(500);
        var ok = true;

        var mbPerSecond = ReadingSpeed(big);
        Console.WriteLine($"chart text reading: {mbPerSecond:F0} MB/s over a {big.Length / 1e6:F2} MB chart (target >= 50 MB/s)");
        ok &= mbPerSecond >= 50;

        var (coldMs, _, _) = Play(big, 20_000, measureFrames: false);
        // The short chart's play is short: take its best of three plays.
        var (_, smallStep, smallFrame) = Enumerable.Range(0, 3).Select(_ => Play(small, 500)).MinBy(r => r.stepMicros);
        var (loadMs, bigStep, bigFrame) = Play(big, 20_000);
        Console.WriteLine($"load and place 20000 notes: {loadMs:F1} ms warm (target <= 150 ms); {coldMs:F1} ms as the first load of the process, compiling as it goes");
        Console.WriteLine($"per-frame play step, auto: 20000 notes {bigStep:F2} µs, 500 notes {smallStep:F2} µs, ratio {bigStep / smallStep:F2} (target <= 20 µs and <= 1.2)");
        Console.WriteLine($"whole headless frame (engine included, nothing drawn): 20000 notes {bigFrame:F2} µs, 500 notes {smallFrame:F2} µs");
        var (drawMean, drawP99, inView) = DrawPass(big);
        Console.WriteLine($"frame with the draw pass into a null renderer, 20000-note chart: mean {drawMean:F3} ms, p99 {drawP99:F3} ms, about {inView} notes in view");
        ok &= loadMs <= 150 && bigStep <= 20 && bigStep / smallStep <= 1.2;
        return ok ? 0 : 1;
    }

    private static double ReadingSpeed(string text)
    {
        for (var i = 0; i < 5; i++) ChartReader.Parse(text, 0f);
        var sw = Stopwatch.StartNew();
        var rounds = 0;
        while (sw.Elapsed.TotalSeconds < 1.5)
        {
            ChartReader.Parse(text, 0f);
            rounds++;
        }
        var bytes = Encoding.UTF8.GetByteCount(text) * (double)rounds;
        return bytes / 1e6 / sw.Elapsed.TotalSeconds;
    }

    private static (double loadMs, double stepMicros, double frameMicros) Play(string chart, int notes, bool measureFrames = true)
    {
        var seconds = Seconds(notes);
        var music = AudioClip.Silent(seconds + 2, "bench silence");
        var request = BenchRequest(chart, music);
        var host = new HeadlessHost { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        GC.Collect();
        var sw = Stopwatch.StartNew();
        host.LoadScene(GameScene.Name, request);
        host.RunFrame();
        var loadMs = sw.Elapsed.TotalMilliseconds;
        if (!measureFrames) return (loadMs, 0, 0);

        var controller = host.Runtime.Scenes.Active.RootObjects.Select(r => r.GetComponent<GameController>()).First(c => c != null)!;
        var steps = new List<Action> { Step(controller, "Update") };
        foreach (var counter in new Component?[] { controller.scoreObj, controller.comboObj })
            if (counter != null) steps.Add(Step(counter, "Update"));
        var audio = AudioEngine.Current;
        const double dt = 1.0 / 60.0;

        // The play step alone, every frame of the chart; averaged over the frames in which notes are playing
        // (after the one-second lead-in, before the end), so both charts are compared at the same load.
        var frames = (int)(seconds / dt);
        var total = 0L;
        var counted = 0;
        var pausesBefore = GC.GetTotalPauseDuration();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            audio.Tick(dt);
            var t0 = Stopwatch.GetTimestamp();
            foreach (var step in steps) step();
            var spent = Stopwatch.GetTimestamp() - t0;
            if (controller.MusicTime is < 1.2f || controller.MusicTime > seconds - 0.5) continue;
            total += spent;
            counted++;
        }
        var stepMicros = total * 1e6 / Stopwatch.Frequency / Math.Max(1, counted);
        if (Environment.GetEnvironmentVariable("PV_BENCH_GC") != null)
            Console.WriteLine($"  {notes} notes: gc pauses {(GC.GetTotalPauseDuration() - pausesBefore).TotalMilliseconds:F1} ms over {frames} frames, {(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames:F0} bytes a frame");

        // Whole frames for comparison, from the start again.
        controller.audioSource!.time = 0;
        var sample = Math.Min(3000, frames);
        var frameTicks = 0L;
        for (var i = 0; i < sample; i++)
        {
            audio.Tick(dt);
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            frameTicks += Stopwatch.GetTimestamp() - t0;
        }
        return (loadMs, stepMicros, frameTicks * 1e6 / Stopwatch.Frequency / sample);
    }

    // Drawing into a renderer that draws nothing still projects, culls and sorts every note: the game's part of a window frame.
    private static (double mean, double p99, int inView) DrawPass(string chart)
    {
        var host = new HeadlessHost { DrawFrames = true };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(GameScene.Name, BenchRequest(chart, AudioClip.Silent(Seconds(20_000) + 2, "bench silence")));
        host.RunFrames(120);
        var controller = host.Runtime.Scenes.Active.RootObjects.Select(r => r.GetComponent<GameController>()).First(c => c != null)!;
        controller.audioSource!.time = 100f;
        host.RunFrames(10);
        var cam = Camera.main!;
        var inView = controller.notes.Count(n => n.obj is { ActiveInHierarchy: true } o && cam.WorldToViewportPoint(o.Transform.Position) is var v
            && v.Z >= cam.nearClipPlane && v.Z <= cam.farClipPlane && v.Y is >= 0 and <= 1);
        const int frames = 600;
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.99)], inView);
    }

    private static PlayRequest BenchRequest(string chart, AudioClip music) => new()
    {
        Title = "bench",
        ChartName = "bench chart",
        ChartText = chart,
        Music = music,
        Auto = true,
        SkipVideos = true,
    };

    private static Action Step(Component component, string name) =>
        component.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(component);

    private static double Seconds(int notes) => notes / NotesPerSecond + 1;

    /// <summary>A chart of <paramref name="notes"/> notes at the bench's density: taps on every lane, with every tenth a hold and every twentieth a mash.</summary>
    public static string Chart(int notes)
    {
        var sb = new StringBuilder("osu file format v14\n\n[General]\nMode: 3\n\n[TimingPoints]\n0,400,4,2,0,60,1,0\n60000,375,4,2,0,60,1,0\n\n[HitObjects]\n");
        var spacing = 1000.0 / NotesPerSecond;
        var x = new[] { 32, 96, 160, 224, 288, 352, 416, 480 };
        for (var i = 0; i < notes; i++)
        {
            var t = (int)(1000 + i * spacing);
            var lane = x[i % 8];
            if (i % 20 == 10) sb.Append(CultureInfo.InvariantCulture, $"{lane},192,{t},128,2,{t + 300}:0:0:0:0:\n");
            else if (i % 10 == 5) sb.Append(CultureInfo.InvariantCulture, $"{lane},192,{t},128,0,{t + 250}:0:0:0:0:\n");
            else sb.Append(CultureInfo.InvariantCulture, $"{lane},192,{t},1,0,0:0:0:0:\n");
        }
        return sb.ToString();
    }
}
