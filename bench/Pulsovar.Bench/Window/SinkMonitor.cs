using System.Diagnostics;

namespace Pulsovar.Bench.Window;

/// <summary>
/// What the sound card "played": the monitor of a PulseAudio sink read through parec, mono 32-bit float at
/// 48 kHz, with each sample mapped to the moment it was heard. A read of n samples arriving at wall time w
/// says the last of them had been played by w; the smallest (w - count / rate) over the last half second is
/// the offset of the monitor's timeline against the stopwatch, which takes the pipe's and the recorder's
/// buffering off (a window rather than the whole run, so that a stretch the recorder lost under load
/// shifts the timeline only briefly). Clicks are found as the first sample above <see cref="Threshold"/>
/// after at least 100 ms of silence, and timed as they are found.
/// </summary>
public sealed class SinkMonitor : IDisposable
{
    public const int Rate = 48_000;
    public const float Threshold = 0.01f;
    private const int SilenceSamples = Rate / 10;

    private readonly Process parec;
    private readonly Thread reader;
    private readonly object gate = new();
    private readonly List<(double Heard, double Music)> onsets = new();
    private readonly Queue<(double Arrived, double Offset)> recent = new();
    private const double OffsetWindow = 0.5;
    private readonly List<float> peaks = new();
    private volatile bool stopping;

    public SinkMonitor(string monitorSource)
    {
        // Real-time priority where it is allowed (the script runs as root), so a busy machine does not starve the recorder.
        var start = new ProcessStartInfo(File.Exists("/usr/bin/chrt") ? "/usr/bin/chrt" : "parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (start.FileName.EndsWith("chrt")) foreach (var a in new[] { "-f", "40", "parec" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--device=" + monitorSource, "--format=float32le", "--rate=48000", "--channels=1", "--latency-msec=1", "--raw" })
            start.ArgumentList.Add(a);
        parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        reader = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "sink monitor" };
        reader.Start();
        new Thread(SampleSinkLatency) { IsBackground = true, Name = "sink latency" }.Start();
    }

    /// <summary>
    /// The game's music time now, read from the recorder's thread: each click is tagged with the music time
    /// it was heard at, which names its note whatever glitches the output had before it.
    /// </summary>
    public Func<double?>? MusicNow { get; set; }

    /// <summary>The clicks heard so far: stopwatch seconds at which each was heard, and the music time then (NaN before the song).</summary>
    public (double Heard, double Music)[] Onsets()
    {
        lock (gate) return onsets.ToArray();
    }

    /// <summary>The loudest sample of every 10 ms heard so far.</summary>
    public float[] Peaks()
    {
        lock (gate) return peaks.ToArray();
    }

    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private void Read()
    {
        var stream = parec.StandardOutput.BaseStream;
        var bytes = new byte[4 * 256];
        var pending = 0;
        long count = 0;
        var silent = 0;
        var peak = 0f;
        while (!stopping)
        {
            int n;
            try { n = stream.Read(bytes, pending, bytes.Length - pending); }
            catch (IOException) { break; }
            if (n <= 0) break;
            var arrived = Now;
            n += pending;
            var whole = n / 4;
            var offset = Offset(arrived, arrived - (count + whole) / (double)Rate);
            for (var i = 0; i < whole; i++)
            {
                var x = BitConverter.ToSingle(bytes, i * 4);
                peak = MathF.Max(peak, MathF.Abs(x));
                if ((count + i) % (Rate / 100) == 0)
                {
                    lock (gate) peaks.Add(peak);
                    peak = 0f;
                }
                if (MathF.Abs(x) < Threshold)
                {
                    silent++;
                }
                else
                {
                    if (silent >= SilenceSamples)
                    {
                        var heard = offset + (count + i) / (double)Rate;
                        var music = MusicNow?.Invoke() is { } m ? m - (Now - heard) : double.NaN;
                        lock (gate) onsets.Add((heard, music));
                    }
                    silent = 0;
                }
            }
            count += whole;
            pending = n - whole * 4;
            if (pending > 0) Array.Copy(bytes, whole * 4, bytes, 0, pending);
        }
    }

    private double Offset(double arrived, double offset)
    {
        recent.Enqueue((arrived, offset));
        while (recent.Peek().Arrived < arrived - OffsetWindow) recent.Dequeue();
        var min = double.PositiveInfinity;
        foreach (var r in recent) min = Math.Min(min, r.Offset);
        return min;
    }

    /// <summary>
    /// The sink's latency as the server reports it, sampled once a second from the fifth second on (while the
    /// sink starts up it reports far more), the median: the monitor gets each block when the sink takes it
    /// in, this long before the sink plays it, so it is added to the monitor's times.
    /// </summary>
    public double SinkLatency
    {
        get
        {
            lock (gate)
            {
                if (latencies.Count == 0) return 0;
                var sorted = latencies.Order().ToArray();
                return sorted[sorted.Length / 2];
            }
        }
    }

    private readonly List<double> latencies = new();

    private void SampleSinkLatency()
    {
        Thread.Sleep(4000);
        while (!stopping)
        {
            Thread.Sleep(1000);
            try
            {
                var info = new ProcessStartInfo("pactl", "list sinks") { RedirectStandardOutput = true, UseShellExecute = false };
                using var p = Process.Start(info)!;
                var text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var m = System.Text.RegularExpressions.Regex.Match(text, @"Latency: (\d+) usec");
                if (m.Success) lock (gate) latencies.Add(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) / 1e6);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        try { if (!parec.HasExited) parec.Kill(); }
        catch (InvalidOperationException) { }
        reader.Join(1000);
        parec.Dispose();
    }
}
