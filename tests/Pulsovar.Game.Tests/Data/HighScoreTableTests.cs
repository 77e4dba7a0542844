using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

/// <summary>The best score file: first start, records, restarts, and files that are not what we wrote.</summary>
public sealed class HighScoreTableTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pv-best-").FullName;
    private readonly List<string> log = new();
    private readonly IDisposable sink;

    public HighScoreTableTests()
    {
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        sink = Log.AddSink(log.Add);
        HighScoreSystem.data = null;
    }

    public void Dispose()
    {
        sink.Dispose();
        HighScoreSystem.data = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(folder, "highScoreData.json");

    private static string Zeros(int count) => string.Join(",", Enumerable.Repeat("0", count));

    private void StartComponent()
    {
        var host = new HeadlessHost(100, 100);
        host.Runtime.Scenes.Register("First", _ => new GameObject("HighScoreSystem").AddComponent<HighScoreSystem>());
        host.LoadScene("First");
        host.RunFrame();
    }

    [Fact]
    public void First_start_leaves_an_empty_file_and_the_first_record_writes_all_three_arrays()
    {
        StartComponent();
        Assert.Equal("", File.ReadAllText(FilePath));
        Assert.All(new[] { 0, 1, 2 }, level => Assert.All(HighScoreSystem.data!.ForLevel(level), v => Assert.Equal(0, v)));

        HighScoreSystem.Record(1, 3, 812_345);
        Assert.Equal($$"""{"highScoreEasy":[{{Zeros(20)}}],"highScoreNormal":[0,0,0,812345,{{Zeros(16)}}],"highScoreHard":[{{Zeros(20)}}]}""",
            File.ReadAllText(FilePath));

        HighScoreSystem.data = null;
        StartComponent();
        Assert.Equal(812_345, HighScoreSystem.data!.Best(3, 1));
        Assert.Empty(log);
    }

    [Fact]
    public void An_equal_score_leaves_the_slot_but_rewrites_the_file()
    {
        HighScoreSystem.data = new HighScoreData();
        HighScoreSystem.data.highScoreHard[7] = 900_000;
        File.WriteAllText(FilePath, "stale");
        HighScoreSystem.Record(2, 7, 900_000);
        Assert.Equal(900_000, HighScoreSystem.data.Best(7, 2));
        Assert.Contains("\"highScoreHard\":[0,0,0,0,0,0,0,900000,", File.ReadAllText(FilePath));

        HighScoreSystem.Record(2, 7, 899_999);
        Assert.Equal(900_000, HighScoreSystem.data.Best(7, 2));
    }

    public static TheoryData<string, string, int[], int[], int[]> Damaged => new()
    {
        // What the file held, why, and the three arrays the table reads from it.
        { "short arrays are padded", "{\"highScoreEasy\":[5,6],\"highScoreNormal\":[],\"highScoreHard\":[7]}", [5, 6], [], [7] },
        { "long arrays keep their first 20", $"{{\"highScoreEasy\":[{Zeros(20)},99],\"highScoreNormal\":[{Zeros(20)}],\"highScoreHard\":[{Zeros(20)}]}}", [], [], [] },
        { "out of range values are clamped", $"{{\"highScoreEasy\":[-5,1000001,2.5,\"x\",{Zeros(16)}],\"highScoreNormal\":[{Zeros(20)}],\"highScoreHard\":[{Zeros(20)}]}}", [0, 1_000_000, 2, 0], [], [] },
        { "a missing array reads as zeros", $"{{\"highScoreEasy\":[1,{Zeros(19)}],\"highScoreHard\":[{Zeros(20)}]}}", [1], [], [] },
        { "a file cut short keeps what came before it, but not a number it may have cut", $"{{\"highScoreEasy\":[11,{Zeros(19)}],\"highScoreNormal\":[22,3", [11], [22], [] },
        { "not JSON at all", "\u0000\u0001garbage", [], [], [] },
        // (the texts are written one byte a character: \u00ff is the byte 0xFF, never UTF-8)
        { "a key that is not UTF-8 ends the reading there", $"{{\"highScoreEasy\":[3,{Zeros(19)}],\"high\u00ffScoreNormal\":[4]}}", [3], [], [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_byte_for_byte_and_every_readable_value_survives(string why, string text, int[] easy, int[] normal, int[] hard)
    {
        var bytes = Encoding.Latin1.GetBytes(text);
        File.WriteAllBytes(FilePath, bytes);
        StartComponent();

        var table = HighScoreSystem.data!;
        foreach (var (level, expected) in new[] { (0, easy), (1, normal), (2, hard) })
        {
            var scores = table.ForLevel(level);
            Assert.Equal(20, scores.Length);
            Assert.Equal(expected.Concat(Enumerable.Repeat(0, 20 - expected.Length)), scores);
        }
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bad"));
        Assert.Equal(["high score file mended; the file as it was is kept as highScoreData.json.bad"], log);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_copy()
    {
        File.WriteAllText(FilePath, "first");
        StartComponent();
        File.WriteAllText(FilePath, "second");
        HighScoreSystem.data = null;
        StartComponent();
        Assert.Equal("first", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".bad.2"));
    }
}
