using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Bench.Window;

/// <summary>
/// Draw time of the play scene in the real window with a dense chart, so that about 300 notes are in view.
/// Run under a display (xvfb-run -a -s '-screen 0 1280x1024x24'). Target: 99th percentile at most 8 ms.
/// </summary>
public sealed class PlayDrawBenchmark : IBenchmark
{
    public string Name => "window-play-draw";

    public int Run(string[] args)
    {
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("needs a display: run under xvfb-run");
            return 2;
        }
        var notesPerSecond = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 160;
        var chartPath = Path.Combine(Path.GetTempPath(), "pulsovar-dense.osu");
        File.WriteAllText(chartPath, DenseChart(notesPerSecond, 40));
        var data = Directory.CreateTempSubdirectory("pulsovar-bench-").FullName;
        Storage.PersistentDataPath = data;
        var (options, _) = AppOptions.Parse(["--play", chartPath, "--auto"]);
        var runtime = new GameRuntime();
        var play = WindowPlay.Prepare(options!, Console.Error, out var code);
        if (play == null) return code;
        var host = new RaylibHost(runtime);
        SceneCatalogue.RegisterAll(runtime.Scenes);
        var inView = new List<int>();
        host.WindowOpened += () => runtime.Scenes.LoadScene(GameScene.Name, play with { SkipVideos = true });
        host.FrameStarting += _ => inView.Add(CountNotesInView(runtime));
        const int frames = 1500;
        host.Run(new WindowOptions { FrameLimit = frames, RecordDrawTimes = true, Unpaced = true, Width = 540, Height = 960 });

        // Skip the first seconds: the chart starts empty and the driver warms up.
        var times = host.DrawTimes.Skip(300).ToArray();
        var counts = inView.Skip(300).ToArray();
        var submit = host.SubmitTimes.Skip(300).Order().ToArray();
        Array.Sort(times);
        var p50 = times[times.Length / 2];
        var p99 = times[(int)(times.Length * 0.99)];
        Console.WriteLine($"play scene draw, {counts.Average():F0} notes in view on average (min {counts.Min()}, max {counts.Max()}): " +
                          $"p50 {p50:F2} ms, p99 {p99:F2} ms, max {times[^1]:F2} ms over {times.Length} frames (target p99 <= 8 ms); " +
                          $"of it walking the scene and issuing shapes: p50 {submit[submit.Length / 2]:F2} ms, p99 {submit[(int)(submit.Length * 0.99)]:F2} ms");
        return p99 <= 8 ? 0 : 1;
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

    private static string DenseChart(int notesPerSecond, int seconds)
    {
        var sb = new StringBuilder("osu file format v14\n\n[General]\nMode: 3\n\n[Difficulty]\nCircleSize:8\n\n[TimingPoints]\n0,250,4,1,0,100,1,0\n\n[HitObjects]\n");
        string[] x = ["32", "96", "160", "224", "288", "352", "416", "480"];
        var count = notesPerSecond * seconds;
        for (var i = 0; i < count; i++)
        {
            var t = 1000 + i * 1000 / notesPerSecond;
            var lane = (i * 3) % 8;
            if (i % 40 == 7) sb.Append(x[lane]).Append(",192,").Append(t).Append(",128,0,").Append(t + 400).Append(":0:0:0:0:\n");
            else sb.Append(x[lane]).Append(",192,").Append(t).Append(",1,0,0:0:0:0:\n");
        }
        return sb.ToString();
    }
}
