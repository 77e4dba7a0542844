using System.Diagnostics;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Bench.SongSelect;

/// <summary>
/// Whole headless frames of the song select screen, drawn into nothing, while the player moves down and up
/// the list twice a second (each move re-selects, refreshes the panel and the board, and centres the list)
/// and switches the difficulty now and then (PV_BENCH_ALLOC=1 lists what the frames allocate). Targets: mean at most 1 ms, p99 at most 4 ms.
/// </summary>
public sealed class SongSelectFrameBenchmark : IBenchmark
{
    public string Name => "song-select-frame";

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
            host.RunFrames(120);
            var screen = host.Runtime.Scenes.Active.RootObjects.Select(o => o.GetComponent<MusicSelectSystem>()).First(s => s != null)!;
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
            screen.PreviewDecode?.Wait();
            var mean = times.Average();
            Array.Sort(times);
            var p99 = times[(int)(frames * 0.99)];
            Console.WriteLine($"song select frame, moving through the list: mean {mean:F4} ms, p50 {times[frames / 2]:F4} ms, p99 {p99:F4} ms, " +
                              $"max {times[^1]:F3} ms, {allocated / frames} bytes allocated a frame (targets mean <= 1 ms, p99 <= 4 ms)");
            return mean <= 1.0 && p99 <= 4.0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
