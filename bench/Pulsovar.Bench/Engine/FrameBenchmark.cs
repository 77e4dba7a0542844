/*
 * Fills a headless host with trivial components, runs untimed frames first, then times single
 * frames one by one and returns 0 when their mean meets the target, otherwise 1.
 */
using System.Diagnostics;
using Pulsovar.Engine;

namespace Pulsovar.Bench.Engine;

/// <summary>One headless frame with 10,000 objects, half of them active, each with one component. Target: at most 0.5 ms.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "engine-frame";

    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
        protected override void FixedUpdate() => angle -= 0.001f;
    }

    public int Run(string[] args)
    {
        var host = new HeadlessHost { DrawFrames = false };
        for (var i = 0; i < 10_000; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
            // Odd indexes are switched off, which leaves 5,000 of the 10,000 active.
            if (i % 2 == 1) go.SetActive(false);
        }
        // Compilation and first-frame work happen here, outside the timed frames.
        host.RunFrames(600);
        const int frames = 6000;
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Ascending order turns a percentile into an index: of 6000 times, p50 is times[3000] and
        // p99 times[5940].
        Array.Sort(times);
        var mean = times.Average();
        Console.WriteLine($"frame with 10000 objects (5000 active): mean {mean:F4} ms, p50 {times[frames / 2]:F4} ms, p99 {times[(int)(frames * 0.99)]:F4} ms (target mean <= 0.5 ms)");
        return mean <= 0.5 ? 0 : 1;
    }
}
