using System.Text;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// A chart check of the largest chart the reader takes, every note at one moment, each run in a fresh
/// process: in auto play (every note judged in one frame) and by a replay of one late touch (every note
/// swept as a Miss in one frame). Target: each within 6 s.
/// </summary>
public sealed class CrowdedMomentBenchmark : IBenchmark
{
    public string Name => "crowded-moment";

    public int Run(string[] args)
    {
        if (args.Length == 3 && args[0] == "--child") return ReplayCheckBenchmark.Child(args[1], args[2]);
        var folder = Directory.CreateTempSubdirectory("pv-bench-crowded-").FullName;
        try
        {
            var chart = Path.Combine(folder, "chart.osu");
            using (var w = new StreamWriter(chart, false, new UTF8Encoding(false)))
            {
                w.Write("[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]\n");
                for (var i = 0; i < ChartReader.MaxHitObjects; i++) w.Write("96,192,1000,1,0,0:0:0:0:\n");
            }
            var touch = Path.Combine(folder, "touch.txt");
            File.WriteAllText(touch, "2.0,0,L1,300,began\n");
            var ok = true;
            foreach (var (name, replay) in new[] { ("auto play", "auto"), ("swept by the miss sweep", touch) })
            {
                var (seconds, peak) = ReplayCheckBenchmark.RunChild(Name, chart, replay);
                if (seconds < 0) return 2;
                Console.WriteLine($"{ChartReader.MaxHitObjects:N0} notes at one moment, {name}: checked in {seconds:F2} s, peak working set {peak / (1 << 20)} MiB (target <= 6 s)");
                ok &= seconds <= 6;
            }
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
