using System.Diagnostics;
using System.Globalization;
using Pulsovar.Bench.Gameplay;
using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Bench.Window;

/// <summary>
/// The play scene in the real window, in the game's font, with a 100,000-note chart at 40 notes a second
/// (about 200 notes in view): whole frames (audio, input, steps, drawing, swap) timed from one frame's start
/// to the next, unpaced, over 10,000 frames after the first five seconds. Run under a display
/// (xvfb-run -a -s '-screen 0 1280x1024x24'). Targets: 99th percentile at most 8 ms; no managed memory
/// allocated on the frame thread and no gen-2 collection over those frames. Arguments: [notes] [notes a second].
/// </summary>
public sealed class PlayDrawBenchmark : IBenchmark
{
    // Unpaced frames take a millisecond or two, so the first five seconds are told by the clock, not by a count of frames.
    private static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(5);
    private const int Counted = 10_000;
    private const int MaxFrames = 100_000;

    public string Name => "window-play-draw";

    public int Run(string[] args)
    {
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("needs a display: run under xvfb-run");
            return 2;
        }
        var notes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        var density = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        var chartPath = Path.Combine(Path.GetTempPath(), "pulsovar-bench-window.osu");
        File.WriteAllText(chartPath, GameplayBenchmark.Chart(notes, density));
        var data = Directory.CreateTempSubdirectory("pulsovar-bench-").FullName;
        Storage.PersistentDataPath = data;
        Log.ToConsole = false;
        var (options, _) = AppOptions.Parse(["--play", chartPath, "--auto"]);
        var runtime = new GameRuntime();
        var play = WindowPlay.Prepare(options!, Console.Error, out var code);
        if (play == null) return code;
        var host = new RaylibHost(runtime);
        SceneCatalogue.RegisterAll(runtime.Scenes);
        var font = Resources.Resolve("Fonts/ipagp", [".ttf", ".otf"]);
        if (font == null)
        {
            Console.Error.WriteLine("the game's font is missing");
            return 2;
        }

        var starts = new long[MaxFrames + 1];
        var warm = -1;
        var inView = new List<int>();
        long allocatedAtStart = 0, allocatedAtEnd = 0;
        int gen2AtStart = 0, gen2AtEnd = 0, gen0AtStart = 0, gen0AtEnd = 0;
        var frame = 0;
        host.WindowOpened += () => runtime.Scenes.LoadScene(GameScene.Name, play with { SkipVideos = true });
        var traceFrames = AllocationTypes.Wanted;
        long countingBytes = 0;
        long lastAllocated = 0;
        host.FrameStarting += _ =>
        {
            starts[frame] = Stopwatch.GetTimestamp();
            if (warm < 0 && Stopwatch.GetElapsedTime(starts[0], starts[frame]) >= WarmTime) warm = frame;
            if (traceFrames && warm >= 0 && frame > warm && frame % 500 != 1 && GC.GetAllocatedBytesForCurrentThread() - lastAllocated is > 0 and var grew)
                Console.WriteLine($"  frame {frame - 1}: {grew} bytes");
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            if (warm >= 0 && frame == warm)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                gen2AtStart = GC.CollectionCount(2);
                gen0AtStart = GC.CollectionCount(0);
            }
            if (warm >= 0 && frame == warm + Counted)
            {
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                gen2AtEnd = GC.CollectionCount(2);
                gen0AtEnd = GC.CollectionCount(0);
                Application.Quit();
            }
            else if (warm >= 0 && frame > warm && frame % 500 == 0)
            {
                // The count is the benchmark's, not the game's: what it allocates is left out.
                var before = GC.GetAllocatedBytesForCurrentThread();
                inView.Add(CountNotesInView(runtime));
                countingBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            frame++;
        };
        host.Run(new WindowOptions { FrameLimit = MaxFrames, Unpaced = true, RecordDrawTimes = true, Width = 540, Height = 960, FontPath = font });

        if (warm < 0 || frame <= warm + Counted)
        {
            Console.Error.WriteLine("the play ended before the frames were counted");
            return 1;
        }
        // The frames in which the notes in view were counted are left out: the count walks the whole chart.
        var times = Enumerable.Range(warm, Counted).Where(f => f % 500 != 0)
            .Select(f => (starts[f + 1] - starts[f]) * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        var p50 = times[times.Length / 2];
        var p99 = times[(int)(times.Length * 0.99)];
        var allocated = allocatedAtEnd - allocatedAtStart - countingBytes;
        var gen2 = gen2AtEnd - gen2AtStart;
        // Frame f's draw is the f-th entry of the host's lists (the first frame is entry 0).
        var draw = Enumerable.Range(warm, Counted).Where(f => f % 500 != 0).ToArray();
        double Percentile(IEnumerable<double> xs, double q)
        {
            var a = xs.Order().ToArray();
            return a[(int)(a.Length * q)];
        }
        var drawn = draw.Select(f => host.DrawTimes[f]).ToArray();
        var issued = draw.Select(f => host.SubmitTimes[f]).ToArray();
        var presented = draw.Select(f => host.DrawTimes[f] - host.SubmitTimes[f]).ToArray();
        Console.WriteLine($"play scene in the window, {notes} notes at {density} a second, about {inView.Average():F0} notes in view (min {inView.Min()}, max {inView.Max()}), " +
                          $"font {Path.GetFileName(font)}: whole frame p50 {p50:F2} ms, p99 {p99:F2} ms, max {times[^1]:F2} ms over {times.Length} frames (target p99 <= 8 ms)");
        Console.WriteLine($"of which drawing p50 {Percentile(drawn, 0.5):F2} ms, p99 {Percentile(drawn, 0.99):F2} ms: walking the scene and issuing the shapes p50 {Percentile(issued, 0.5):F2} ms, " +
                          $"p99 {Percentile(issued, 0.99):F2} ms; the rest (rasterising, the swap) p50 {Percentile(presented, 0.5):F2} ms, p99 {Percentile(presented, 0.99):F2} ms; " +
                          $"{draw.Average(f => host.TextureRuns[f]):F1} runs of one texture a frame");
        Console.WriteLine($"allocated on the frame thread over those frames: {allocated} bytes ({allocated / (double)Counted:F1} a frame); gen-2 collections: {gen2} (target 0 and 0); collections of any generation, by any thread: {gen0AtEnd - gen0AtStart}");
        return p99 <= 8 && allocated == 0 && gen2 == 0 ? 0 : 1;
    }

    private static int CountNotesInView(GameRuntime runtime)
    {
        var camera = Camera.main;
        var controller = ChartCheck.FindController(runtime);
        if (camera == null || controller?.notes == null) return 0;
        var n = 0;
        foreach (var note in controller.notes)
        {
            if (note.obj is not { ActiveInHierarchy: true }) continue;
            var v = camera.WorldToViewportPoint(note.obj.Transform.Position);
            if (v.Z > 0 && v.Z <= camera.farClipPlane && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1) n++;
        }
        return n;
    }
}
