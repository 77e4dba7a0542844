/*
 * Spreads numbered calls over a set of worker tasks and sums up how they went. The workers share
 * one counter, from which each takes the next index until the calls run out or the deadline
 * passes. A finished call records its latency under its own index, and the percentiles are taken
 * over finished calls only.
 */
using System.Diagnostics;

namespace Pulsovar.Bench.Server;

/// <summary>Figures of one phase: completed calls, failures, throughput and latency percentiles.</summary>
internal sealed record PhaseResult(string Target, string Phase, int Ok, int Failed, double Seconds, double P50Ms, double P99Ms, string? FirstError)
{
    public double PerSecond => Ok / Seconds;
}

/// <summary>Runs a fixed number of calls at a fixed concurrency, bounded by a deadline.</summary>
internal static class LoadRunner
{
    public static async Task<PhaseResult> RunAsync(string target, string phase, int calls, int concurrency, TimeSpan limit,
        Func<int, CancellationToken, Task> call)
    {
        using var deadline = new CancellationTokenSource(limit);
        var latencies = new double[calls];
        var done = new bool[calls];
        var next = -1;
        var failed = 0;
        string? firstError = null;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            int i;
            // The counter starts at -1, so the first index is 0. No index is given out twice,
            // which is why the array slots need no lock.
            while ((i = Interlocked.Increment(ref next)) < calls && !deadline.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await call(i, deadline.Token);
                    latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    done[i] = true;
                }
                catch (Exception e) when (!deadline.IsCancellationRequested)
                {
                    // Only errors raised before the deadline count here; a call cancelled by the
                    // deadline is neither finished nor failed.
                    Interlocked.Increment(ref failed);
                    // Stores the text only while the field is still null, so later errors don't
                    // replace the first.
                    Interlocked.CompareExchange(ref firstError, e.GetType().Name + ": " + e.Message, null);
                }
                catch (OperationCanceledException)
                {
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var seconds = clock.Elapsed.TotalSeconds;
        // The done flags keep out the zeros that unfinished calls leave in latencies.
        var ok = latencies.Where((_, i) => done[i]).Order().ToArray();
        return new PhaseResult(target, phase, ok.Length, failed, seconds, Percentile(ok, 0.50), Percentile(ok, 0.99),
            deadline.IsCancellationRequested ? "stopped at the time limit" + (firstError == null ? "" : "; " + firstError) : firstError);
    }

    /// <summary>
    /// Nearest rank on ascending values: with 10 values, 0.50 gives index 4 and 0.99 gives index 9.
    /// An empty array gives NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
