using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>
/// Charts and touch replays made at random from a fixed seed, then damaged (cut short, shuffled, bytes that
/// are not UTF-8, other line ends, sections lost), played through the chart check as the command line
/// plays them. Whatever the file, nothing throws, reading it costs memory in proportion to its size, and a
/// play that reaches its result judges every note: the counts add up to the chart's most combo (less one for
/// each mash note so short that its end may come before its head is judged, which then counts only the head),
/// the score is the score of those counts, and auto play is a full Perfect.
/// </summary>
public class RandomChartTests
{
    private const int Cases = 300;

    // A mash note's end may pass before its head's judgement or Miss only when it is at most the late limit
    // long (with a frame to spare).
    private const float ShortMash = 0.12f + 1 / 60f;

    private static readonly string[] Columns = ["32", "96", "160", "224", "288", "352", "416", "480"];
    private static readonly string[] OddNumbers =
        ["NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1e308", "-0", "", " ", "0x10", "2147483648", "-2147483649", "99999999999", "∞", "1e-45", "3.4028235e38"];
    private static readonly string[] Phases = ["began", "moved", "stationary", "ended", "cancelled"];

    private sealed record Aim(int Lane, double Time, double End);

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static string Number(Random r, double lo, double hi) =>
        r.Next(12) == 0 ? OddNumbers[r.Next(OddNumbers.Length)] : Math.Round(lo + r.NextDouble() * (hi - lo)).ToString(CultureInfo.InvariantCulture);

    // Up to 40 notes in four seconds: taps, holds and mash notes of any length (none, negative), on the
    // eight columns or any other x, with now and then a number that does not read.
    private static string Chart(Random r, List<Aim> aims)
    {
        var b = new StringBuilder("osu file format v14\n\n[General]\nMode: 3\n\n[TimingPoints]\n");
        if (r.Next(6) != 0) b.Append("0,").Append(Number(r, 100, 900)).Append(",4,2,0,60,1,0\n");
        var tempos = r.Next(8) == 0 ? 0 : 1 + r.Next(3);
        for (var i = 0; i < tempos; i++)
            b.Append(Number(r, -500, 3000)).Append(',').Append(r.Next(6) == 0 ? Number(r, -10, 10) : Number(r, 200, 800))
             .Append(",4,2,0,60,").Append(r.Next(5) == 0 ? "0" : "1").Append(",0\n");
        b.Append("\n[HitObjects]\n");
        var notes = r.Next(40);
        for (var i = 0; i < notes; i++)
        {
            var x = r.Next(4) == 0 ? Number(r, -1000, 2000) : Columns[r.Next(8)];
            var t = Number(r, -500, 3500);
            var type = r.Next(3) switch { 0 => "1", 1 => "128", _ => new[] { "5", "0", "9", "10", "-1", "2", "12" }[r.Next(7)] };
            var end = Number(r, -500, 4000);
            if (double.TryParse(t, CultureInfo.InvariantCulture, out var tv) && double.TryParse(end, CultureInfo.InvariantCulture, out var ev))
                aims.Add(new Aim(ChartReader.Lane(x), tv / 1000, ev / 1000));
            b.Append(x).Append(",192,").Append(t).Append(',').Append(type).Append(',').Append(r.Next(3) == 0 ? "2" : "0")
             .Append(',').Append(end).Append(":0:0:0:0:\n");
        }
        return b.ToString();
    }

    private static byte[] Damage(Random r, string text)
    {
        var lines = text.Split('\n').ToList();
        switch (r.Next(10))
        {
            case 0: text = text[..r.Next(text.Length + 1)]; break;
            case 1: text = text.Replace("\n", "\r\n"); break;
            case 2: text = text.Replace("\n", "\r"); break;
            case 3: text = "\uFEFF" + text; break;
            case 4:
                lines.Insert(r.Next(lines.Count), lines[r.Next(lines.Count)]);
                text = string.Join('\n', lines);
                break;
            case 5: text = string.Join('\n', lines.OrderBy(_ => r.Next())); break;
            case 6: text = text.Replace("[HitObjects]", r.Next(2) == 0 ? "" : "[HitObjects]\n[TimingPoints]"); break;
            case 7:
            {
                var bytes = Encoding.UTF8.GetBytes(text).ToList();
                for (var k = 0; k < 5 && bytes.Count > 0; k++) bytes.Insert(r.Next(bytes.Count), (byte)r.Next(0x80, 0x100));
                return bytes.ToArray();
            }
            case 8: text = text.Replace(",", r.Next(2) == 0 ? ",," : ", "); break;
        }
        return Encoding.UTF8.GetBytes(text);
    }

    // Touches aimed at the notes (landings, slides onto the lane, scrubbing, lifts and fresh touches near the
    // ends, now and then on the wrong lane) and stray events of any finger, time and place.
    private static string Touches(Random r, List<Aim> aims)
    {
        var b = new StringBuilder();
        if (r.Next(2) == 0) b.Append(TouchReplaySource.StampedHeader).Append('\n');
        if (r.Next(2) == 0) b.Append(TouchReplaySource.KeysHeader).Append('\n');
        foreach (var aim in aims)
        {
            var finger = r.Next(12);
            var at = aim.Time + (r.NextDouble() - 0.5) * 0.3;
            var lane = r.Next(5) == 0 ? r.Next(8) : aim.Lane;
            var to = "L" + lane.ToString(CultureInfo.InvariantCulture);
            if (r.Next(2) == 0)
                b.Append($"{F(at - 0.05)},{finger},L{(lane + 1) % 8},300,began\n{F(at)},{finger},{to},300,moved\n");
            else
                b.Append($"{F(at)},{finger},{to},300,began\n");
            for (var m = at + 0.03; m < aim.End && m < at + 2; m += 0.03 + r.NextDouble() * 0.1)
                b.Append($"{F(m)},{finger},{to}{(r.Next(2) == 0 ? "+0.04" : "-0.04")},300,moved\n");
            var up = Math.Max(at + 0.02, aim.End + (r.NextDouble() - 0.5) * 0.3);
            b.Append($"{F(up)},{finger},{to},300,{(r.Next(4) == 0 ? "cancelled" : "ended")}\n");
            if (r.Next(3) == 0) b.Append($"{F(aim.End + (r.NextDouble() - 0.5) * 0.2)},{finger + 1},{to},300,began\n");
        }
        var stray = r.Next(30);
        for (var i = 0; i < stray; i++)
        {
            var finger = r.Next(6) == 0 ? r.Next(0, int.MaxValue) : r.Next(16);
            var x = r.Next(2) == 0 ? "L" + r.Next(8).ToString(CultureInfo.InvariantCulture) : (r.NextDouble() * 1400 - 100).ToString("0.0", CultureInfo.InvariantCulture);
            b.Append($"{F(r.NextDouble() * 4.5 - 0.5)},{finger},{x},{r.Next(2000)},{Phases[r.Next(5)]}\n");
        }
        return b.ToString();
    }

    [Fact]
    public void Random_and_damaged_charts_and_replays_are_read_safely_and_every_note_is_judged_once()
    {
        var r = new Random(20261224);
        var folder = Directory.CreateTempSubdirectory("pv-random-charts-").FullName;
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        var faults = new List<string>();
        var played = 0;
        // A component that throws is logged by the engine and the frame goes on: a throw all the same.
        var thrown = new List<string>();
        using var sink = Log.AddSink(line => { if (line.Contains("Exception", StringComparison.Ordinal)) thrown.Add(line); });
        try
        {
            for (var c = 0; c < Cases; c++)
            {
                var aims = new List<Aim>();
                var bytes = Damage(r, Chart(r, aims));
                var chartFile = Path.Combine(folder, c.ToString(CultureInfo.InvariantCulture) + ".osu");
                File.WriteAllBytes(chartFile, bytes);
                string? touchFile = null;
                if (r.Next(2) == 0)
                {
                    touchFile = Path.Combine(folder, c.ToString(CultureInfo.InvariantCulture) + ".txt");
                    File.WriteAllText(touchFile, Touches(r, aims));
                }
                var text = Resources.DecodeText(bytes);
                var output = new StringWriter();
                int code;
                ChartData? chart;
                try
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    chart = ChartReader.Parse(text, 0f);
                    var spent = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (spent > 64L * text.Length + (1 << 20)) faults.Add($"{c}: reading {text.Length} characters took {spent} bytes");
                    TestChart.Read(TestChart.ReadFile(chartFile));
                    code = ChartCheck.Run(new ChartCheckOptions { Play = chartFile, Auto = touchFile == null, Touches = touchFile }, output, new StringWriter());
                }
                catch (Exception e)
                {
                    faults.Add($"{c}: {e}");
                    continue;
                }
                foreach (var line in thrown) faults.Add($"{c}: {line}");
                thrown.Clear();
                if (code != 0) continue;
                played++;
                var result = output.ToString().Split('\n').Single(l => l.StartsWith("result ", StringComparison.Ordinal));
                var v = result["result ".Length..].Trim().Split(' ').ToDictionary(f => f.Split('=')[0], f => int.Parse(f.Split('=')[1], CultureInfo.InvariantCulture));
                var most = chart!.MaxCombo;
                var judged = v["perfect"] + v["great"] + v["good"] + v["bad"] + v["miss"];
                var shortMashes = chart.Notes.Count(n => n.type == 2 && n.timeEnd - n.time <= ShortMash);
                var score = ScoreRules.Score(v["perfect"], v["great"], v["good"], v["bad"], most);
                if (judged > most || judged < most - shortMashes || v["score"] != score || v["score"] is < 0 or > ScoreRules.MaxScore || v["maxCombo"] > most
                    || (touchFile == null && v["perfect"] != most))
                    faults.Add($"{c}: {result} of a chart of most combo {most} ({(touchFile == null ? "auto" : "touches")})");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
        Assert.Empty(faults);
        // the damage leaves enough charts whole that the rules are checked on many plays
        Assert.InRange(played, Cases / 4, Cases);
    }

    [Fact]
    public void A_chart_with_a_line_of_fifty_megabytes_plays_its_other_notes()
    {
        var folder = Directory.CreateTempSubdirectory("pv-long-line-").FullName;
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        try
        {
            var file = Path.Combine(folder, "long-line.osu");
            using (var f = File.Create(file))
            {
                f.Write("\uFEFF[TimingPoints]\r\n0,500,4,2,0,60,1,0\r\n[HitObjects]\r\n96,192,1000,1,0,0:0:0:0:\r\n"u8);
                var chunk = Enumerable.Repeat((byte)'9', 1 << 20).ToArray();
                for (var i = 0; i < 50; i++) f.Write(chunk);
                f.Write("\r\n160,192,1500,1,0,0:0:0:0:\r\n"u8);
            }
            var output = new StringWriter();
            Assert.Equal(0, ChartCheck.Run(new ChartCheckOptions { Play = file, Auto = true }, output, new StringWriter()));
            Assert.Contains("result perfect=2 great=0 good=0 bad=0 miss=0 score=1000000", output.ToString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
