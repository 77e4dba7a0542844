using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// The whole headless frame of an auto play (audio tick, input, fixed steps, per-frame steps, drawing into
/// the null renderer), with a 500-note and a 100,000-note chart of the same density (10 notes a second, a
/// hard chart; "--density N" to change it), so only their length differs. Targets: the long chart's frame
/// at most 1.2 times the short one's; of 10,000 frames of the long chart from the first second on, those
/// after the play's start (the countdown's end and the music starting, the next second) allocate nothing,
/// and none runs a gen-2 collection; a whole Hard play of a catalogue song runs no gen-2 collection.
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    private static double NotesPerSecond = 10;
    private const double FrameSeconds = 1.0 / 60.0;
    private static readonly int WarmFrames = int.Parse(Environment.GetEnvironmentVariable("PV_BENCH_WARM") ?? "60", CultureInfo.InvariantCulture);

    public string Name => "gameplay";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var density = Array.IndexOf(args, "--density");
        if (density >= 0 && density + 1 < args.Length) NotesPerSecond = double.Parse(args[density + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"charts at {NotesPerSecond} notes a second");
        Storage.PersistentDataPath = Path.Combine(Path.GetTempPath(), "pv-bench-gameplay");

        // Interleaved, short and long in turn, so that a drift of the machine's speed hits both alike.
        var small = new List<double>();
        var big = new List<double>();
        Frames big100k = default;
        for (var run = 0; run < 3; run++)
        {
            small.Add(Play(Chart(500), 500).median);
            big100k = Play(Chart(100_000), 100_000);
            big.Add(big100k.median);
        }
        small.Sort();
        big.Sort();
        var ratio = big[1] / small[1];
        Console.WriteLine($"whole frame, 500 notes: {small[0]:F1} / {small[1]:F1} / {small[2]:F1} µs (min/median/max of the runs' medians)");
        Console.WriteLine($"whole frame, 100000 notes: {big[0]:F1} / {big[1]:F1} / {big[2]:F1} µs; p99 {big100k.p99:F1} µs; ratio of medians {ratio:F2} (target <= 1.2)");
        Console.WriteLine($"steady state, 100000 notes, {big100k.counted} frames after the first second: {big100k.allocatedPerFrame:F1} bytes allocated a frame, " +
                          $"{big100k.allocatedAfterStart} bytes in all after the first two seconds, {big100k.gen2} gen-2 collections (target 0 bytes after two seconds, 0 collections)");
        var (song, hardGen2, hardFrames) = HardPlay();
        Console.WriteLine($"whole Hard play of \"{song}\" with its music, {hardFrames} frames: {hardGen2} gen-2 collections (target 0)");
        return ratio <= 1.2 && big100k.allocatedAfterStart == 0 && big100k.gen2 == 0 && hardGen2 == 0 ? 0 : 1;
    }

    // The longest song of the catalogue on Hard, from its first frame to the end of the play.
    private static (string song, int gen2, int frames) HardPlay()
    {
        var entry = Catalogue.Load().MaxBy(s => Resources.ResolveAudio("Music/" + s.title) is { } f ? new FileInfo(f).Length : 0)!;
        var host = new HeadlessHost(1080, 1920, FrameSeconds) { DrawFrames = true };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(GameScene.Name, PlayRequest.ForSong(entry.title, 2, entry, new SaveData(), auto: true) with { SkipVideos = true });
        host.RunFrame();
        var controller = ChartCheck.FindController(host.Runtime)!;
        var gen2 = GC.CollectionCount(2);
        var frames = 0;
        var limit = (int)((controller.audioSource!.clip!.Length + 10) / FrameSeconds);
        while (controller.ope == null && ChartCheck.FindController(host.Runtime) == controller && frames < limit)
        {
            host.RunFrame();
            frames++;
        }
        return (entry.title, GC.CollectionCount(2) - gen2, frames);
    }

    private readonly record struct Frames(double median, double p99, int counted, double allocatedPerFrame, long allocatedAfterStart, int gen2);

    // The play's start (the countdown's end, the music starting) lies in the first second of the counted frames.
    private const int StartFrames = 60;

    private static Frames Play(string chart, int notes)
    {
        var request = BenchRequest(chart, Seconds(notes) + 2);
        {
            var host = new HeadlessHost(1080, 1920, FrameSeconds) { DrawFrames = true };
            SceneCatalogue.RegisterAll(host.Runtime.Scenes);
            host.LoadScene(GameScene.Name, request);
            // The first second: the countdown and the first notes, the frame code compiled and settled.
            host.RunFrames(WarmFrames);
            GC.Collect();
            GC.WaitForPendingFinalizers();

            // The short chart plays for about 50 seconds: both are timed over the same stretch of play.
            var counted = Math.Min(10_000, (int)((Seconds(notes) - 2) / FrameSeconds));
            var times = new double[counted];
            using var types = AllocationTypes.Wanted ? new AllocationTypes() : null;
            types?.Start();
            var gen2 = GC.CollectionCount(2);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var afterStart = 0L;
            for (var i = 0; i < counted; i++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                var d = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (i >= StartFrames) afterStart += d;
                if (types != null && d > 0) Console.WriteLine($"  frame {i}: {d} bytes");
            }
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)counted;
            gen2 = GC.CollectionCount(2) - gen2;
            types?.Stop();
            types?.Print(Console.Out);
            // The same stretch for both charts: the first 50 seconds of play.
            var compared = times.Take((int)(50 / FrameSeconds)).Order().ToArray();
            return new Frames(compared[compared.Length / 2], compared[(int)(compared.Length * 0.99)], counted, perFrame, afterStart, gen2);
        }
    }

    /// <summary>A play of this chart in auto play over silence, without its videos.</summary>
    internal static PlayRequest BenchRequest(string chart, double musicSeconds) => new()
    {
        Title = "bench",
        ChartName = "bench chart",
        ChartText = chart,
        Music = AudioClip.Silent(musicSeconds, "bench silence"),
        Auto = true,
        SkipVideos = true,
    };

    private static double Seconds(int notes) => notes / NotesPerSecond + 1;

    /// <summary>A chart of <paramref name="notes"/> notes at the bench's density: taps on every lane, with every tenth a hold and every twentieth a mash.</summary>
    public static string Chart(int notes) => Chart(notes, NotesPerSecond);

    public static string Chart(int notes, double notesPerSecond)
    {
        var sb = new StringBuilder("osu file format v14\n\n[General]\nMode: 3\n\n[TimingPoints]\n0,400,4,2,0,60,1,0\n60000,375,4,2,0,60,1,0\n\n[HitObjects]\n");
        var spacing = 1000.0 / notesPerSecond;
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
