using System.Diagnostics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Bench.SongSelect;

/// <summary>
/// Whole headless frames of the song select screen, drawn into nothing: first while the player looks at the
/// list (the entries still bend, label and grade themselves each frame), then while the player moves down and
/// up the list twice a second (each move re-selects, refreshes the panel and the board, and centres the list)
/// and switches the difficulty now and then; then the other menu screens left alone. Bytes are those the frame
/// thread allocates (PV_BENCH_ALLOC=1 lists what the moving frames allocate). Targets: mean at most 1 ms, p99
/// at most 4 ms, and no allocation in the frames of a screen left alone.
/// </summary>
public sealed class SongSelectFrameBenchmark : IBenchmark
{
    public string Name => "song-select-frame";

    private const int StillFrames = 1200;

    public int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("pulsovar-bench-select-").FullName;
        try
        {
            Storage.PersistentDataPath = folder;
            Log.ToConsole = false;
            var host = new HeadlessHost(540, 960);
            SceneCatalogue.RegisterAll(host.Runtime.Scenes);
            host.LoadScene(MusicSelectScene.Name);
            // Past the transition, the list's glide and the preview's fade-in.
            host.RunFrames(400);
            var screen = host.Runtime.Scenes.Active.RootObjects.Select(o => o.GetComponent<MusicSelectSystem>()).First(s => s != null)!;
            screen.PreviewDecode?.Wait();
            var still = new List<(string screen, double bytes)> { ("song select", StillBytes(host)) };
            var (mean, p50, p99, max, moving) = Moving(host);
            screen.PreviewDecode?.Wait();
            Console.WriteLine($"song select frame, moving through the list: mean {mean:F4} ms, p50 {p50:F4} ms, p99 {p99:F4} ms, " +
                              $"max {max:F3} ms, {moving:F0} bytes allocated a frame (targets mean <= 1 ms, p99 <= 4 ms)");

            foreach (var (name, open) in OtherScreens)
            {
                host.LoadScene(name);
                host.RunFrames(300);
                if (open != null)
                {
                    open(host);
                    host.RunFrames(120);
                }
                still.Add((open == null ? name : name + " with the options window", StillBytes(host)));
            }
            foreach (var (name, bytes) in still)
                Console.WriteLine($"{name}, left alone: {bytes:F2} bytes allocated a frame over {StillFrames} frames (target 0)");
            return mean <= 1.0 && p99 <= 4.0 && still.All(s => s.bytes == 0) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static readonly (string scene, Action<HeadlessHost>? open)[] OtherScreens =
    [
        (TitleScene.Name, null),
        (MenuScene.Name, null),
        (MenuScene.Name, OpenOptions),
        (ResultScene.Name, null),
    ];

    private static void OpenOptions(HeadlessHost host)
    {
        Click(host, "OptionButton");
        host.RunFrames(2);
        if (host.Runtime.Scenes.Active.RootObjects.Select(o => FindDeep(o, OptionWindowView.WindowName)).FirstOrDefault(o => o != null) is not { ActiveInHierarchy: true })
            throw new InvalidOperationException("the options window did not open");
    }

    private static void Click(HeadlessHost host, string button) =>
        host.Runtime.Scenes.Active.RootObjects
            .Select(o => FindDeep(o, button)?.GetComponent<Button>()).First(b => b != null)!.onClick.Invoke();

    private static GameObject? FindDeep(GameObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (FindDeep(c, name) is { } hit) return hit;
        return null;
    }

    private static double StillBytes(HeadlessHost host)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(StillFrames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)StillFrames;
    }

    private static (double mean, double p50, double p99, double max, double bytes) Moving(HeadlessHost host)
    {
        const int frames = 6000;
        var times = new double[frames];
        var sw = new Stopwatch();
        var allocated = 0L;
        using var types = AllocationTypes.Wanted ? new AllocationTypes() : null;
        types?.Start();
        for (var i = 0; i < frames; i++)
        {
            var key = (i % 30) switch { 0 => (i / 30) % 20 < 10 ? Key.Down : Key.Up, 15 when i % 600 == 15 => Key.Right, _ => Key.None };
            if (key != Key.None) host.PressKey(key);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (key != Key.None) host.ReleaseKey(key);
        }
        types?.Stop();
        types?.Print(Console.Out);
        var mean = times.Average();
        Array.Sort(times);
        return (mean, times[frames / 2], times[(int)(frames * 0.99)], times[^1], allocated / (double)frames);
    }
}
