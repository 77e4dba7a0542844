using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Raylib;
using Pulsovar.Engine.Raylib.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Bench.Window;

/// <summary>
/// The Perfect window as a player hears and presses it, in the real window at 60 frames a second. A chart of
/// taps on lane 2 plays a click track (one click exactly at each note's time) into a PulseAudio null sink;
/// the sink's monitor tells when each click was heard; key D is pressed through the X test extension at
/// known offsets from each heard click; the play's own judgements and timing errors are read back. Reports,
/// per offset, how many presses were Perfect; the window's edges and centre as heard; the spread of the
/// judged error around the press's true offset; and the frame pacing. Run it with bench/heard-timing.sh,
/// which starts the sound server and the display.
/// Arguments: [taps per offset (8)] [monitor source (bench.monitor)] [label].
/// </summary>
public sealed class HeardTimingBenchmark : IBenchmark
{
    private const double Period = 0.45;
    private const double FirstNote = 2.0;
    private const int Lead = 3;
    private const int Lane = 2;
    private const int Finger = 1 + Lane;
    private const uint KeyD = 'd';
    private const double HoldSeconds = 0.04;
    private const double PerfectWindow = 0.04;

    public string Name => "heard-timing";

    public int Run(string[] args)
    {
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("needs a display and a sound server: run bench/heard-timing.sh");
            return 2;
        }
        var perOffset = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        var monitorSource = args.Length > 1 ? args[1] : "bench.monitor";
        var label = args.Length > 2 ? args[2] : "this build";

        var offsets = Offsets(perOffset);
        var noteCount = Lead + offsets.Length;
        var folder = Directory.CreateTempSubdirectory("pulsovar-heard-").FullName;
        var chartPath = Path.Combine(folder, "clicks.osu");
        var musicPath = Path.Combine(folder, "clicks.wav");
        File.WriteAllText(chartPath, Chart(noteCount));
        File.WriteAllBytes(musicPath, ClickTrack(noteCount));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Effects and voices silent: only the clicks reach the sink.
        File.WriteAllText(Path.Combine(data, "savedata.json"), JsonRecords.ToJson(new SaveData { volumeSE = 0f, volumeVoice = 0f, firstUse = false }));
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"hitSoundVolume\":0}");
        Storage.PersistentDataPath = data;
        Log.ToConsole = false;

        var (options, _) = AppOptions.Parse(["--play", chartPath, "--music", musicPath]);
        var runtime = new GameRuntime();
        var play = WindowPlay.Prepare(options!, Console.Error, out var code);
        if (play == null) return code;
        var host = new RaylibHost(runtime);
        SceneCatalogue.RegisterAll(runtime.Scenes);

        using var monitor = new SinkMonitor(monitorSource);
        using var keys = new XTestKeyboard();
        keys.PointAt(640, 512);
        var presses = new double[noteCount];
        Array.Fill(presses, double.NaN);
        using var stop = new CancellationTokenSource();
        var driver = new Thread(() => Press(monitor, keys, offsets, presses, stop.Token)) { IsBackground = true, Priority = ThreadPriority.Highest };

        var codes = new int[noteCount];
        var errors = new double[noteCount];
        Array.Fill(errors, double.NaN);
        var frameMs = new List<double>();
        var judged = 0;
        int[] last = [0, 0, 0, 0, 0];
        GameController? controller = null;
        var cpuStart = TimeSpan.Zero;
        var live = false;
        var latencyMs = double.NaN;
        var wallStart = 0L;
        var previousStart = 0L;
        host.WindowOpened += () =>
        {
            runtime.Scenes.LoadScene(GameScene.Name, play with { SkipVideos = true });
            driver.Start();
        };
        host.FrameStarting += dt =>
        {
            if (controller == null && FindController(runtime) is { audioSource: { } music } found)
            {
                controller = found;
                var voice = music.Voice;
                monitor.MusicNow = () => found.musicIsStart ? voice.Time : null;
            }
            if (controller is not { musicIsStart: true } c) return;
            if (wallStart == 0)
            {
                wallStart = Stopwatch.GetTimestamp();
                cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            // Frames of the notes only: the song's end and the scene change after it are not the play's pacing.
            // Measured here rather than taken from the host, so that every build is timed at the same point of its loop.
            var frameStart = Stopwatch.GetTimestamp();
            if (previousStart != 0 && c.MusicTime < NoteTime(noteCount - 1) + 0.5) frameMs.Add((frameStart - previousStart) * 1000.0 / Stopwatch.Frequency);
            previousStart = frameStart;
            if (AudioEngine.Current.Device is RaylibAudioDevice device)
            {
                live = device.IsLive;
                latencyMs = device.LatencySeconds * 1000;
            }
            int[] now = [c.perfect, c.great, c.good, c.bad, c.miss];
            for (var j = 0; j < now.Length; j++)
            {
                for (; last[j] < now[j]; last[j]++)
                {
                    if (judged >= noteCount) continue;
                    codes[judged] = Judgement.Perfect - j;
                    if (j < 4) errors[judged] = c.touchTime[Finger] - c.notes[judged].time;
                    judged++;
                }
            }
            if (c.ope != null || !c.audioSource!.isPlaying) Application.Quit();
        };
        host.Run(new WindowOptions { Width = 540, Height = 960, RecordDrawTimes = true, FontPath = Resources.Resolve("Fonts/ipagp", [".ttf", ".otf"]) });
        // The driver may still wait for a click the recorder lost; it ends before the keyboard's connection closes.
        stop.Cancel();
        if (driver.IsAlive) driver.Join();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds / Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        if (!live)
        {
            Console.Error.WriteLine("no sound went out: is the sound server running?");
            return 2;
        }

        var clicks = ClickTimes(monitor, noteCount);
        var report = Report(label, offsets, presses, clicks, codes, errors, frameMs, host.DrawTimes, cpu, latencyMs, monitor.SinkLatency * 1000);
        Console.WriteLine(report);
        File.WriteAllText(Path.Combine(folder, "report.md"), report);
        File.WriteAllLines(Path.Combine(folder, "monitor-peaks.csv"), monitor.Peaks().Select(p => p.ToString("0.0000", CultureInfo.InvariantCulture)));
        File.WriteAllLines(Path.Combine(folder, "presses.csv"), Enumerable.Range(0, noteCount).Select(k => string.Create(CultureInfo.InvariantCulture,
            $"{k},{(k >= Lead ? offsets[k - Lead] : double.NaN)},{presses[k]},{clicks[k]},{codes[k]},{errors[k]}")).Prepend("note,offset,pressed,heard,code,error"));
        Console.WriteLine("(data in " + folder + ")");
        return 0;
    }

    // Offsets in seconds, each repeated, in a shuffled but fixed order; zero gets three times the presses.
    private static double[] Offsets(int perOffset)
    {
        var list = new List<double>();
        for (var ms = -64; ms <= 64; ms += 4)
            for (var i = 0; i < (ms == 0 ? 3 * perOffset : perOffset); i++)
                list.Add(ms / 1000.0);
        var random = new Random(18);
        return list.OrderBy(_ => random.Next()).ToArray();
    }

    private static double NoteTime(int k) => FirstNote + k * Period;

    private static string Chart(int notes)
    {
        var sb = new StringBuilder("osu file format v14\n\n[General]\nMode: 3\n\n[Difficulty]\nCircleSize:8\n\n[TimingPoints]\n0,450,4,1,0,100,1,0\n\n[HitObjects]\n");
        for (var k = 0; k < notes; k++)
            sb.Append("160,192,").Append(Math.Round(NoteTime(k) * 1000).ToString(CultureInfo.InvariantCulture)).Append(",1,0,0:0:0:0:\n");
        return sb.ToString();
    }

    // 16-bit stereo at 48 kHz: a 4 ms 2 kHz click whose first sample is at full height exactly at each note's time.
    private static byte[] ClickTrack(int notes)
    {
        const int rate = SinkMonitor.Rate;
        var frames = (int)((NoteTime(notes - 1) + 3) * rate);
        var pcm = new short[frames * 2];
        for (var k = 0; k < notes; k++)
        {
            var at = (int)Math.Round(NoteTime(k) * rate);
            for (var i = 0; i < rate / 250; i++)
            {
                var v = (short)(0.5 * short.MaxValue * Math.Cos(2 * Math.PI * 2000 * i / rate));
                pcm[(at + i) * 2] = v;
                pcm[(at + i) * 2 + 1] = v;
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2);
        w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16); w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    private static GameController? FindController(GameRuntime runtime)
    {
        foreach (var root in runtime.Scenes.Active.RootObjects)
            if (root.GetComponent<GameController>() is { } c) return c;
        return null;
    }

    // The driver: after each click it hears, presses the next note at that note's offset from where its click
    // will be heard (one period later). When the output stalls no click comes and no press is made; the
    // presses go on with the clicks.
    private static void Press(SinkMonitor monitor, XTestKeyboard keys, double[] offsets, double[] presses, CancellationToken stop)
    {
        var end = Lead + offsets.Length;
        var lastNote = -1;
        var quiet = SinkMonitor.Now;
        while (lastNote < end - 1 && SinkMonitor.Now - quiet < 60 && !stop.IsCancellationRequested)
        {
            Thread.Sleep(2);
            var clicks = Identified(monitor.Onsets());
            if (clicks.Count == 0 || clicks[^1].Note <= lastNote) continue;
            var (j, heard) = clicks[^1];
            lastNote = j;
            quiet = SinkMonitor.Now;
            var k = j + 1;
            if (k < Lead || k >= end) continue;
            var target = heard + Period + offsets[k - Lead];
            if (target < SinkMonitor.Now + 0.005) continue;
            SleepUntil(target);
            var at = keys.Send(KeyD, true);
            presses[k] = at;
            SleepUntil(at + HoldSeconds);
            keys.Send(KeyD, false);
        }
    }

    // Each heard click's note, named by the music time it was heard at (the clock is off by milliseconds, the
    // notes are a period apart).
    private static List<(int Note, double Heard)> Identified((double Heard, double Music)[] onsets)
    {
        var list = new List<(int, double)>();
        foreach (var (heard, music) in onsets)
        {
            var k = (int)Math.Round((music - FirstNote) / Period);
            if (k >= 0 && Math.Abs(music - NoteTime(k)) < 0.1) list.Add((k, heard));
        }
        return list;
    }

    private static void SleepUntil(double t)
    {
        var left = t - SinkMonitor.Now;
        if (left > 0.003) Thread.Sleep(TimeSpan.FromSeconds(left - 0.002));
        while (SinkMonitor.Now < t) Thread.SpinWait(20);
    }

    // The moment every note's click reached the monitor (NaN for a click the recorder lost).
    private static double[] ClickTimes(SinkMonitor monitor, int notes)
    {
        var heard = new double[notes];
        Array.Fill(heard, double.NaN);
        foreach (var (k, at) in Identified(monitor.Onsets()))
            if (k < notes) heard[k] = at;
        return heard;
    }

    // Notes heard off the steady grid of the click before them (the output stalled and went on later, as a
    // busy machine makes it do), and the few after each: the clock is catching up there, and the press was
    // aimed at where the click should have been.
    private static bool[] Disturbed(double[] clicks)
    {
        var disturbed = new bool[clicks.Length];
        var last = -1;
        for (var k = 0; k < clicks.Length; k++)
        {
            if (double.IsNaN(clicks[k])) continue;
            if (last >= 0 && Math.Abs(clicks[k] - clicks[last] - (k - last) * Period) > 0.002)
                for (var j = last + 1; j < Math.Min(clicks.Length, k + 7); j++) disturbed[j] = true;
            last = k;
        }
        return disturbed;
    }

    private static string Report(string label, double[] offsets, double[] presses, double[] clicks, int[] codes, double[] errors,
        List<double> frameMs, IReadOnlyList<double> drawMs, double cpu, double latencyMs, double sinkMs)
    {
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<(double Intended, double Actual, int Code, double Error)>();
        var disturbed = Disturbed(clicks);
        var left = 0;
        for (var k = Lead; k < presses.Length; k++)
        {
            if (double.IsNaN(presses[k]) || double.IsNaN(clicks[k])) continue;
            // The driver aims at the click as the monitor gets it; the listener hears it the sink's latency later.
            var aimed = presses[k] - clicks[k];
            if (disturbed[k] || Math.Abs(aimed - offsets[k - Lead]) > 0.003)
            {
                left++;
                continue;
            }
            rows.Add((offsets[k - Lead], aimed - sinkMs / 1000, codes[k], errors[k]));
        }
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(inv, $"## Perfect window as heard: {label}"));
        sb.AppendLine();
        sb.AppendLine("| press offset (ms) | presses | Perfect | Great or worse | Miss | press offset from the sound as heard (ms, mean) | judged error (ms, mean ± sd) |");
        sb.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        var bins = rows.GroupBy(r => r.Intended).OrderBy(g => g.Key).ToList();
        var fractions = new List<(double Offset, double Perfect)>();
        foreach (var g in bins)
        {
            var n = g.Count();
            var perfect = g.Count(r => r.Code == Judgement.Perfect);
            var miss = g.Count(r => r.Code == Judgement.Miss);
            var judged = g.Where(r => !double.IsNaN(r.Error)).Select(r => r.Error * 1000).ToArray();
            fractions.Add((g.Average(r => r.Actual), perfect / (double)n));
            sb.AppendLine(string.Create(inv, $"| {g.Key * 1000:+0;-0;0} | {n} | {perfect} | {n - perfect - miss} | {miss} | {g.Average(r => r.Actual) * 1000:+0.0;-0.0} | {Mean(judged):+0.0;-0.0} ± {Sd(judged):0.0} |"));
        }
        var residual = rows.Where(r => !double.IsNaN(r.Error)).Select(r => (r.Error - r.Actual) * 1000).ToArray();
        var onSound = rows.Where(r => r.Intended == 0 && !double.IsNaN(r.Error)).Select(r => (r.Error - r.Actual) * 1000).ToArray();
        var bias = Mean(residual);
        var lower = Crossing(fractions.Where(f => f.Offset <= 0.002).OrderBy(f => f.Offset).ToList());
        var upper = Crossing(fractions.Where(f => f.Offset >= -0.002).OrderByDescending(f => f.Offset).ToList());
        sb.AppendLine();
        sb.AppendLine("| figure | value |");
        sb.AppendLine("| --- | ---: |");
        sb.AppendLine(string.Create(inv, $"| Perfect window as heard, by the 50 % crossings (ms) | {lower * 1000:+0.0;-0.0} … {upper * 1000:+0.0;-0.0} |"));
        sb.AppendLine(string.Create(inv, $"| its centre (ms, + is late) | {(lower + upper) / 2 * 1000:+0.0;-0.0} |"));
        sb.AppendLine(string.Create(inv, $"| judged error minus true offset, all presses: mean (the clock's bias) | {bias:+0.0;-0.0} ms |"));
        sb.AppendLine(string.Create(inv, $"| the same: sd, min … max | {Sd(residual):0.0} ms, {Min(residual):+0.0;-0.0} … {Max(residual):+0.0;-0.0} ms |"));
        sb.AppendLine(string.Create(inv, $"| presses on the sound: spread of the judged error (sd, max − min) | {Sd(onSound):0.0} ms, {Max(onSound) - Min(onSound):0.0} ms |"));
        sb.AppendLine(string.Create(inv, $"| window edges from the bias (−40 − bias … 40 − bias) | {-PerfectWindow * 1000 - bias:+0.0;-0.0} … {PerfectWindow * 1000 - bias:+0.0;-0.0} ms |"));
        var frames = frameMs.Skip(60).Order().ToArray();
        var draws = drawMs.Skip(60).Order().ToArray();
        sb.AppendLine(string.Create(inv, $"| frame period p50 / p99 / max | {P(frames, 0.5):0.00} / {P(frames, 0.99):0.00} / {frames.LastOrDefault():0.00} ms over {frames.Length} frames |"));
        sb.AppendLine(string.Create(inv, $"| frame draw time p50 / p99 | {P(draws, 0.5):0.00} / {P(draws, 0.99):0.00} ms |"));
        sb.AppendLine(string.Create(inv, $"| process CPU during the play | {cpu * 100:0} % of one core |"));
        sb.AppendLine(string.Create(inv, $"| output latency the clock takes off (device estimate) | {latencyMs:0.0} ms |"));
        sb.AppendLine(string.Create(inv, $"| sink latency added to the monitor's times | {sinkMs:0.0} ms |"));
        sb.AppendLine(string.Create(inv, $"| presses measured (left out: near an output stall, or sent off their mark) | {rows.Count} ({left}) |"));
        return sb.ToString();
    }

    // Where the share of Perfect presses falls through one half, walking outwards from the centre.
    private static double Crossing(List<(double Offset, double Perfect)> inward)
    {
        for (var i = 1; i < inward.Count; i++)
        {
            var (o0, p0) = inward[i - 1];
            var (o1, p1) = inward[i];
            if (p0 < 0.5 && p1 >= 0.5) return o0 + (0.5 - p0) / (p1 - p0) * (o1 - o0);
        }
        return double.NaN;
    }

    private static double Mean(double[] v) => v.Length > 0 ? v.Average() : double.NaN;
    private static double Sd(double[] v) => v.Length > 1 ? Math.Sqrt(v.Sum(x => (x - v.Average()) * (x - v.Average())) / (v.Length - 1)) : double.NaN;
    private static double Min(double[] v) => v.Length > 0 ? v.Min() : double.NaN;
    private static double Max(double[] v) => v.Length > 0 ? v.Max() : double.NaN;
    private static double P(double[] sorted, double q) => sorted.Length > 0 ? sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))] : double.NaN;
}
