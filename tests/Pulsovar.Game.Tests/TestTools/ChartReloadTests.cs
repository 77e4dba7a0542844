using Pulsovar.Game.Data;
using static Pulsovar.Game.Tests.TestTools.TestToolRig;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>Editing the chart file while the test player runs reloads it and replays from shortly before the change.</summary>
public class ChartReloadTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AnEditedChartIsReadAgainAndTheSongGoesBackThreeSeconds()
    {
        var player = rig.Player(Chart(Tap(1, 1f)));
        rig.At(player, 6f);
        Assert.Equal(1, player.count);

        File.WriteAllText(GameSetting.BeatMapFilePath, Chart(Tap(2, 2f) + "\n" + Tap(2, 3.5f) + "\n" + Tap(5, 4.5f)));
        rig.Host.RunUntil(() => rig.Log.Any(l => l.StartsWith("chart reloaded", StringComparison.Ordinal)), 120);

        Assert.Equal(3, player.maxNotes);
        Assert.All(player.notes, n => Assert.NotNull(n.obj));
        Assert.Equal([2, 2, 5], player.notes.Select(n => n.lane));
        // The change was seen at about 6.25 s of music: the song plays on from about 3.25 s, past the note at 2 s.
        Assert.InRange(player.MusicTime, 3.2f, 3.4f);
        Assert.Equal(1, player.count);
        Assert.False(player.notes[0].obj!.ActiveSelf);
        Assert.Equal(0, player.combo);
        rig.TapAt(player, 3.5f, 2);
        Assert.Equal(2, player.count);
        Assert.Contains("Perfect", rig.Log);
        // The old notes are gone from the scene.
        rig.Host.RunFrame();
        Assert.Equal(3, player.GameObject.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void ASongThatHadEndedStartsAgainAndAChartThatBecameUnreadableIsEmpty()
    {
        var player = rig.Player(Chart(Tap(1, 1f)), musicSeconds: 4);
        rig.At(player, 4f);
        rig.Host.RunFrames(2);
        Assert.False(player.audioSource!.isPlaying);

        File.WriteAllBytes(GameSetting.BeatMapFilePath, [0xC3, 0x28, 0x0A]);
        rig.Host.RunUntil(() => rig.Log.Any(l => l.StartsWith("chart reloaded", StringComparison.Ordinal)), 120);
        Assert.Equal(0, player.maxNotes);
        Assert.True(player.audioSource.isPlaying);
        Assert.InRange(player.MusicTime, 0.9f, 1.2f);
        Assert.Contains(rig.Log, l => l.StartsWith("chart unreadable", StringComparison.Ordinal));
    }
}
