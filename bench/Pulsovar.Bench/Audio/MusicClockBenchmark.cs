// Music clock against the wall clock, with real output.
//
// Needs a sound server. On this machine (root, no sound hardware) this works, and the benchmark does it
// itself when `pactl info` cannot reach a server:
//   pulseaudio -D --exit-idle-time=-1 --system=false     (as root it warns "not intended to be run as root" and runs)
//   pactl load-module module-null-sink sink_name=pulsovar_bench rate=48000 format=float32le
//   pactl set-default-sink pulsovar_bench
// The null sink consumes samples in real time, like a sound card. At 48 kHz it takes our stream as it is.
// The daemon's own "auto_null" sink runs at 44.1 kHz: raylib then converts the rate, and the frames it
// takes from the stream follow a slow sawtooth (about 20 ms deep, some 12 s long) around the frames really
// played, so the heard position estimated from them wanders by a few ms (about 3 ms of drift over 30 s
// there, step deviation unchanged). A server that was already running is used as it is; its default sink
// is printed.
//
// The output runs 3 s before the sounds start, as in the game, where the device opens at launch. Then a
// 60 Hz loop reads, every frame, the position of one of our sources (the engine's smooth clock over a
// raylib audio stream) and of a raylib music stream playing the same tone (GetMusicTimePlayed), for 30 s
// from 1 s after both began to move. Figures: the standard deviation of (position step − wall-clock step) and the
// drift of position against wall clock over the 30 s. Targets for our clock: ≤ 0.5 ms and ≤ 2 ms.
// Usage: Pulsovar.Bench audio-clock [seconds]   (PV_BENCH_TRACE=1 prints the positions twice a second)
using System.Diagnostics;
using System.Globalization;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Raylib.Audio;
using RL = Raylib_cs.Raylib;

namespace Pulsovar.Bench.Audio;

public sealed class MusicClockBenchmark : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60;
    private const double SettleSeconds = 1;

    // The game opens its output at launch and starts a song much later; so does the benchmark.
    private const double DeviceWarmUpSeconds = 3;
    private const double MeasureSeconds = 30;
    private const double StepDeviationTarget = 0.0005;
    private const double DriftTarget = 0.002;

    public string Name => "audio-clock";

    public int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : MeasureSeconds;
        if (!SoundServer.Ensure())
        {
            Console.WriteLine("no sound server could be reached or started; nothing measured");
            return 1;
        }

        var length = SettleSeconds + seconds + 5;
        var tone = Tone(length);
        var wavPath = Path.Combine(Path.GetTempPath(), $"pv-bench-tone-{Environment.ProcessId}.wav");
        File.WriteAllBytes(wavPath, Wav16(tone));
        var device = new RaylibAudioDevice();
        using var engine = new AudioEngine(device);
        try
        {
            if (!device.IsLive)
            {
                Console.WriteLine("audio device did not start; nothing measured");
                return 1;
            }
            var voice = engine.CreateVoice();
            voice.Clip = AudioClip.FromSamples("tone", tone, 2, AudioEngine.SampleRate);
            voice.Volume = 0.2f;
            var music = RL.LoadMusicStream(wavPath);
            RL.SetMusicVolume(music, 0.2f);
            RunFrames(engine, DeviceWarmUpSeconds);
            voice.Play();
            RL.PlayMusicStream(music);

            var samples = Measure(engine, voice, music, seconds);
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);

            var ours = Analyse(samples, x => x.Ours);
            var raw = Analyse(samples, x => x.Raw);
            Console.WriteLine($"frames measured: {samples.Count - 1} over {Fmt(samples[^1].Wall - samples[0].Wall)} s; " +
                              $"device latency estimate {Fmt(device.LatencySeconds * 1000)} ms");
            Print("engine source time      ", ours);
            Print("raylib GetMusicTimePlayed", raw);
            var pass = ours.StepStdDev <= StepDeviationTarget && Math.Abs(ours.Drift) <= DriftTarget && ours.Backwards == 0;
            Console.WriteLine($"targets (std dev <= 0.5 ms, |drift| <= 2 ms, never backwards): {(pass ? "met" : "NOT met")}");
            return pass ? 0 : 1;
        }
        finally
        {
            File.Delete(wavPath);
        }
    }

    private readonly record struct Sample(double Wall, double Ours, double Raw);

    private readonly record struct Figures(double StepStdDev, double MaxStepDeviation, double Drift, int Stalls, int Backwards, double Offset);

    private static void RunFrames(AudioEngine engine, double seconds)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 1; frame * FrameSeconds < seconds; frame++)
        {
            WaitUntil(clock, frame * FrameSeconds);
            engine.Tick(FrameSeconds);
        }
    }

    private static List<Sample> Measure(AudioEngine engine, AudioVoice voice, Raylib_cs.Music music, double seconds)
    {
        var samples = new List<Sample>((int)(seconds * 60) + 10);
        var clock = Stopwatch.StartNew();
        var frame = 0L;
        var measureFrom = double.NaN;
        while (true)
        {
            var due = ++frame * FrameSeconds;
            WaitUntil(clock, due);
            engine.Tick(FrameSeconds);
            RL.UpdateMusicStream(music);
            var wall = clock.Elapsed.TotalSeconds;
            var ours = voice.Time;
            var raw = (double)RL.GetMusicTimePlayed(music);
            // Both clocks are measured once both are running and have had time to settle.
            if (double.IsNaN(measureFrom) && ours > 0 && raw > 0) measureFrom = wall + SettleSeconds;
            if (double.IsNaN(measureFrom) || wall < measureFrom) continue;
            samples.Add(new Sample(wall, ours, raw));
            if (Environment.GetEnvironmentVariable("PV_BENCH_TRACE") == "1" && samples.Count % 30 == 0)
            {
                engine.Device.TryGetPlayhead(engine.Now, out var heard);
                Console.WriteLine(FormattableString.Invariant(
                    $"t {wall:F6} ours {ours:F6} raw {raw:F6} heard {heard / AudioEngine.SampleRate:F6} rendered {engine.FramesRendered / (double)AudioEngine.SampleRate:F6} now {engine.Now:F6}"));
            }
            if (wall - measureFrom >= seconds) return samples;
        }
    }

    // Sleep in small slices, then spin: Thread.Sleep alone overshoots by a millisecond or more.
    private static void WaitUntil(Stopwatch clock, double seconds)
    {
        while (seconds - clock.Elapsed.TotalSeconds > 0.002) Thread.Sleep(1);
        while (clock.Elapsed.TotalSeconds < seconds) Thread.SpinWait(50);
    }

    private static Figures Analyse(List<Sample> samples, Func<Sample, double> position)
    {
        var deviations = new List<double>(samples.Count);
        var stalls = 0;
        var backwards = 0;
        for (var i = 1; i < samples.Count; i++)
        {
            var step = position(samples[i]) - position(samples[i - 1]);
            if (step == 0) stalls++;
            if (step < 0) backwards++;
            deviations.Add(step - (samples[i].Wall - samples[i - 1].Wall));
        }
        var mean = deviations.Average();
        var std = Math.Sqrt(deviations.Sum(d => (d - mean) * (d - mean)) / deviations.Count);
        var drift = (position(samples[^1]) - position(samples[0])) - (samples[^1].Wall - samples[0].Wall);
        var offset = samples.Average(x => position(x) - x.Wall);
        return new Figures(std, deviations.Max(Math.Abs), drift, stalls, backwards, offset);
    }

    private static void Print(string label, Figures f) =>
        Console.WriteLine($"{label}: step deviation std {Fmt(f.StepStdDev * 1000)} ms (max {Fmt(f.MaxStepDeviation * 1000)} ms), " +
                          $"drift {Fmt(f.Drift * 1000)} ms, frames without movement {f.Stalls}, steps back {f.Backwards}");

    private static string Fmt(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static float[] Tone(double seconds)
    {
        var frames = (int)(seconds * AudioEngine.SampleRate);
        var s = new float[frames * 2];
        for (var i = 0; i < frames; i++)
            s[2 * i] = s[2 * i + 1] = 0.5f * (float)Math.Sin(2 * Math.PI * 220 * i / AudioEngine.SampleRate);
        return s;
    }

    private static byte[] Wav16(float[] stereo)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = stereo.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)2);
        w.Write(AudioEngine.SampleRate); w.Write(AudioEngine.SampleRate * 4); w.Write((ushort)4); w.Write((ushort)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var v in stereo) w.Write((short)Math.Round(v * 32767));
        w.Flush();
        return ms.ToArray();
    }
}

/// <summary>Reaches the PulseAudio server, starting one with a null sink when none answers.</summary>
internal static class SoundServer
{
    private const string BenchSink = "pulsovar_bench";

    public static bool Ensure()
    {
        if (Run("pactl", "info") == 0)
        {
            var sinks = Output("pactl", "list", "short", "sinks");
            if (string.IsNullOrWhiteSpace(sinks)) return AddBenchSink();
            Console.WriteLine("sound server running; default sink: " + Output("pactl", "get-default-sink").Trim());
            return true;
        }
        Console.WriteLine("starting pulseaudio with a 48 kHz null sink");
        Run("pulseaudio", "-D", "--exit-idle-time=-1", "--system=false");
        for (var i = 0; i < 30; i++)
        {
            if (Run("pactl", "info") == 0) return AddBenchSink();
            Thread.Sleep(100);
        }
        return false;
    }

    private static bool AddBenchSink()
    {
        if (Run("pactl", "load-module", "module-null-sink", "sink_name=" + BenchSink, "rate=48000", "format=float32le") != 0) return false;
        return Run("pactl", "set-default-sink", BenchSink) == 0;
    }

    private static int Run(string file, params string[] args) => Start(file, args, out _);

    private static string Output(string file, params string[] args)
    {
        Start(file, args, out var output);
        return output;
    }

    private static int Start(string file, string[] args, out string output)
    {
        output = "";
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) return -1;
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
