/*
 * Runs ChartCheck on chart files written to a temporary folder and checks its exit code, result
 * line and error text. The Run helper returns the output and drops the errors, so tests of
 * messages pass their own writer or go through PlayHarness.Check. Notes are played either by auto
 * play or by a touch script, whose line format is also tested directly on TouchReplaySource.
 */
using Pulsovar.Game.Gameplay;
using Pulsovar.Engine;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.Gameplay;

public sealed class ChartCheckTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pv-check-" + Guid.NewGuid().ToString("N"));

    public ChartCheckTests()
    {
        Directory.CreateDirectory(folder);
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
    }

    /// <summary>
    /// Three taps, a hold and a mash make 3 + 2 * 2 = 7 judgements.
    /// </summary>
    private const string Chart = """
        [TimingPoints]
        0,400,4,2,0,60,1,0

        [HitObjects]
        32,192,1000,1,0,0:0:0:0:
        96,192,1200,1,0,0:0:0:0:
        224,192,1400,128,0,2000:0:0:0:0:
        288,192,2200,128,2,3000:0:0:0:0:
        480,192,3100,1,0,0:0:0:0:

        """;

    [Fact]
    public void Auto_check_prints_every_judgement_perfect_and_a_full_score()
    {
        var file = Write("check.osu", Chart);
        var (code, output) = Run(new ChartCheckOptions { Play = file, Auto = true });
        Assert.Equal(0, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("result perfect=7 great=0 good=0 bad=0 miss=0 score=1000000 maxCombo=7 mashCount=", line);
    }

    /// <summary>
    /// Finger 0 lands on lane 3 and slides to lane 0 for the tap at 1.0 s, and finger 1 taps lane 1
    /// at 1.2 s. The other five judgements are missed, so the score is 1000000 * 2 / 7, cut to
    /// 285714.
    /// </summary>
    [Fact]
    public void Touch_replay_plays_the_chart_by_the_recorded_touches()
    {
        var file = Write("check.osu", Chart);
        var touches = Write("touches.txt", """
            # slide onto the outer lane, tap lane 1, then leave the rest
            0.9,0,L3,300,began
            1.0,0,L0,300,moved
            1.2,1,L1+0.005,300,began
            1.25,1,L1,300,ended
            """);
        var (code, output) = Run(new ChartCheckOptions { Play = file, Touches = touches });
        Assert.Equal(0, code);
        Assert.StartsWith("result perfect=2 great=0 good=0 bad=0 miss=5 score=285714 maxCombo=2 ", output);
    }

    /// <summary>
    /// Code 2 answers a missing file, code 1 a file whose text is no chart.
    /// </summary>
    [Theory]
    [InlineData("no-such-file.osu", 2)]
    [InlineData("bad.osu", 1)]
    public void A_chart_that_cannot_be_read_is_reported_and_not_played(string name, int expected)
    {
        Write("bad.osu", "just text");
        var (code, output) = Run(new ChartCheckOptions { Play = Path.Combine(folder, name), Auto = true });
        Assert.Equal(expected, code);
        Assert.DoesNotContain("result", output);
    }

    [Fact]
    public void A_bad_touch_line_is_named()
    {
        var file = Write("check.osu", Chart);
        // Lanes run from 0 to 7, so L9 is refused, and the message counts lines from 1.
        var touches = Write("touches.txt", "0.5,0,L9,300,began\n");
        var errors = new StringWriter();
        var code = ChartCheck.Run(new ChartCheckOptions { Play = file, Touches = touches }, new StringWriter(), errors);
        Assert.Equal(2, code);
        Assert.Contains("touch line 1", errors.ToString());
    }

    [Theory]
    [InlineData("1.5,3,L2+0.02,300,moved", 1.5f, 3, 2, 0.02f, TouchPhase.Moved)]
    [InlineData("0,0,540.5,10,began", 0f, 0, null, 540.5f, TouchPhase.Began)]
    [InlineData("2,1,L7-0.01,0,cancelled", 2f, 1, 7, -0.01f, TouchPhase.Cancelled)]
    public void Touch_lines_read_lanes_offsets_and_phases(string line, float t, int finger, int? lane, float x, TouchPhase phase)
    {
        var e = Assert.Single(TouchReplaySource.Parse(line));
        // With a lane, x is an offset from it; without one, the lane is null and x is a position.
        // Y is taken from the result itself, so it is not compared.
        Assert.Equal(new TouchEvent(t, finger, lane, x, 0f, phase) with { Y = e.Y }, e);
    }

    private (int code, string output) Run(ChartCheckOptions options)
    {
        var output = new StringWriter();
        var code = ChartCheck.Run(options, output, new StringWriter());
        return (code, output.ToString());
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
    /// <summary>
    /// The hold ends at 2.0 s, but the mash ends at 3.0 s and the last tap comes at 3.1 s, so 2.5 s
    /// of music leaves two notes unjudged and 4.0 s none. The warning does not change the exit
    /// code.
    /// </summary>
    [Theory]
    [InlineData(2.5, "warning: the music ends at 2.5 s, before 2 of the chart's notes end; they are not judged")]
    [InlineData(4.0, "")]
    public void Music_that_ends_before_the_chart_is_named_with_the_notes_it_leaves_unjudged(double seconds, string warning)
    {
        // silent 16-bit mono PCM at 44.1 kHz
        var frames = (int)(seconds * 44100);
        var wav = new MemoryStream();
        using (var w = new BinaryWriter(wav, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The RIFF size is the data plus the 36 header bytes that follow it, and 88200 is
            // 44100 samples of 2 bytes. For 2.5 s that makes 110250 frames and 220500 data bytes.
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(frames * 2);
            w.Write(new byte[frames * 2]);
        }
        var music = Path.Combine(folder, "short.wav");
        File.WriteAllBytes(music, wav.ToArray());

        var outcome = PlayHarness.Check(Chart, null, music: music);

        Assert.Equal(0, outcome.Code);
        Assert.Equal(warning, outcome.Errors.Trim());
    }
}
