using System.Diagnostics;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// Reading chart text, from a 3 KB chart to a 3 MB one (the bench's dense chart at 100 to 100,000 notes).
/// Targets: at least 150 MB/s at every size and at most the note record allocated per note. The gen-2
/// collections are reported: the note array of a long chart is a large object, and enough of those start one.
/// </summary>
public sealed class ChartReadingBenchmark : IBenchmark
{
    public string Name => "chart-reading";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        var record = NoteRecordBytes();
        Console.WriteLine($"a note record is {record} bytes");
        var ok = true;
        foreach (var notes in new[] { 100, 1_000, 10_000, 20_000, 100_000 })
        {
            var text = GameplayBenchmark.Chart(notes);
            var bytes = Encoding.UTF8.GetByteCount(text);
            var speeds = new List<double>();
            for (var run = 0; run < 3; run++) speeds.Add(Speed(text, bytes));
            speeds.Sort();
            var gen2 = GC.CollectionCount(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            const int parses = 10;
            for (var i = 0; i < parses; i++) ChartReader.Parse(text, 0f);
            var perNote = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)parses / notes;
            var collections = GC.CollectionCount(2) - gen2;
            Console.WriteLine($"{notes,7} notes, {bytes / 1e3,7:F0} KB: {speeds[0],5:F0} / {speeds[1],5:F0} / {speeds[2],5:F0} MB/s (min/median/max of 3), " +
                              $"{perNote:F0} bytes a note, {collections} gen-2 collections in {parses} parses (target >= 150 MB/s, <= {record} bytes a note)");
            ok &= speeds[1] >= 150 && perNote <= record + 2;
        }
        return ok ? 0 : 1;
    }

    private static double Speed(string text, int bytes)
    {
        for (var i = 0; i < 3; i++) ChartReader.Parse(text, 0f);
        var sw = Stopwatch.StartNew();
        var rounds = 0;
        while (sw.Elapsed.TotalSeconds < 0.5)
        {
            ChartReader.Parse(text, 0f);
            rounds++;
        }
        return bytes * (double)rounds / 1e6 / sw.Elapsed.TotalSeconds;
    }

    // The size of one note object alone (made without its constructor, so without anything it makes) and its
    // slot in the chart's note array.
    private static long NoteRecordBytes()
    {
        const int count = 10_000;
        var keep = new object[count];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) keep[i] = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(BeatMap));
        var each = (GC.GetAllocatedBytesForCurrentThread() - before) / count;
        GC.KeepAlive(keep);
        return each + IntPtr.Size;
    }
}
