using System.Diagnostics.Tracing;

namespace Pulsovar.Bench;

/// <summary>
/// The types a stretch of code allocates, sampled by the runtime about every 100 KB: a guide to where a
/// frame's allocations come from (set PV_BENCH_ALLOC=1 for the benchmarks that offer it).
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    private bool listening;

    public static bool Wanted => Environment.GetEnvironmentVariable("PV_BENCH_ALLOC") == "1";

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword, verbose: the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    public void Start() => listening = true;

    public void Stop() => listening = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames!.IndexOf("AllocationAmount") is var j and >= 0 ? Convert.ToInt64(e.Payload[j]) : 0;
        lock (bytes) bytes[name] = bytes.GetValueOrDefault(name) + amount;
    }

    public void Print(TextWriter to)
    {
        lock (bytes)
            foreach (var (name, amount) in bytes.OrderByDescending(p => p.Value).Take(15))
                to.WriteLine($"  allocated about {amount / 1024.0,10:F0} KB: {name}");
    }
}
