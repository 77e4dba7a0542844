/*
 * Writes a chart whose General section carries a given audio line, puts a real MP3 beside it and
 * opens the test player on it. The song title is set to ChartAudioTitle, which makes the player
 * take its music from the chart. The tests then read the clip and the log: either the named file
 * plays, or silence does and the log gives the reason.
 */
using System.Runtime.CompilerServices;
using Pulsovar.Game.Data;
using Pulsovar.Game.TestTools;
using static Pulsovar.Game.Tests.TestTools.TestToolRig;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>"Chart's own audio" plays the file that the chart names beside it, MP3 included.</summary>
public class ChartAudioTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    // The engine tests' MP3 fixture: one second of a 440 Hz tone, made with lame.
    private static string Mp3Fixture([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Pulsovar.Engine.Tests", "Audio", "Fixtures", "tone-1s-44k-mono.mp3"));

    private NotesSystemTest Open(string audioLine)
    {
        // "osu file format v14" and its line break are 20 characters, so the slice drops the
        // header that Chart's text opens with and leaves the one written here as the only one.
        var chart = rig.WriteChart("pack/own.osu", "osu file format v14\n\n[General]\n" + audioLine + "\n" + Chart(Tap(2, 0.5f))[20..]);
        File.Copy(Mp3Fixture(), Path.Combine(rig.Folder, "pack", "tone.mp3"));
        GameSetting.BeatMapFilePath = chart;
        GameSetting.infomation = new MusicInfomation { title = MusicSelectTestSystem.ChartAudioTitle };
        rig.Host.Runtime.Scenes.LoadScene(NotesSystemTest.SceneName, new TestPlayOptions(false));
        rig.Host.RunFrame();
        return rig.Find<NotesSystemTest>()!;
    }

    [Fact]
    public void TheChartsOwnMp3PlaysInTheTestPlayer()
    {
        var player = Open("AudioFilename: tone.mp3");
        Assert.Equal("tone", player.audioSource!.clip!.Name);
        // MP3 encoders pad the sound, so the decoded second may come out slightly longer.
        Assert.InRange(player.audioSource.clip.LengthSeconds, 1.0, 1.1);
        Assert.True(player.audioSource.isPlaying);
        Assert.Equal(1, player.maxNotes);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("music missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first path does lead to the copied tone.mp3, yet it is refused because it leaves the
    /// chart's folder. In all three cases the source still plays, which keeps the song clock
    /// running.
    /// </summary>
    [Theory]
    [InlineData("AudioFilename: ../pack/tone.mp3", "AudioFilename is not a file beside the chart")]
    [InlineData("AudioFilename: missing.mp3", "chart's audio missing")]
    [InlineData("", "the chart names no AudioFilename")]
    public void AnAudioFileThatIsNotBesideTheChartPlaysSilence(string line, string logged)
    {
        var player = Open(line);
        Assert.Contains(rig.Log, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Contains(rig.Log, l => l.StartsWith("music missing: the chart's own audio", StringComparison.Ordinal));
        Assert.True(player.audioSource!.isPlaying);
    }
}
