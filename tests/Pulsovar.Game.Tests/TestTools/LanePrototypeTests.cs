/*
 * Drives NotesSystem2 through a headless rig and checks how notes are judged at exact music times.
 * Open writes an optional chart into a temporary content folder, loads a scene around the player
 * and returns it; the tests then set touches and step the clock with the rig's At and TapAt.
 * Resources.ContentRoot and GameSetting are static, so the content root is swapped for the length
 * of a test and put back in Dispose.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;
using static Pulsovar.Game.Tests.TestTools.TestToolRig;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The lane prototype plays resource charts: hold heads by a moving finger, every hold end swept as a Miss.</summary>
public class LanePrototypeTests : IDisposable
{
    private readonly TestToolRig rig = new();
    private readonly string content = Directory.CreateTempSubdirectory("pv-content-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the old root before the
    /// constructor replaces it.
    /// </summary>
    private readonly string before = Resources.ContentRoot;

    public LanePrototypeTests() => Resources.ContentRoot = content;

    public void Dispose()
    {
        Resources.ContentRoot = before;
        rig.Dispose();
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null chart writes no file, which leaves the fresh content folder empty and exercises the
    /// load failure path. The chart path is built from the title and the level set below, so the
    /// three must stay in step.
    /// </summary>
    private NotesSystem2 Open(string? chart)
    {
        if (chart != null)
        {
            Directory.CreateDirectory(Path.Combine(content, "BeatMap", "Proto"));
            File.WriteAllText(Path.Combine(content, "BeatMap", "Proto", "1.osu"), chart);
        }
        GameSetting.infomation = new MusicInfomation { title = "Proto" };
        GameSetting.level = 1;
        var clip = AudioClip.Silent(30, "test music");
        rig.Host.Runtime.Scenes.Register("ProtoTest", ctx =>
        {
            var player = LanePlayerScene.Build<NotesSystem2, NotesSystem2.BeatMap>("NotesSystem2", GameSceneTestScene.HighSpeed, "BACK", _ => { });
            player.music = Task.FromResult<AudioClip?>(clip);
        });
        rig.Host.LoadScene("ProtoTest");
        rig.Host.RunFrame();
        return rig.Find<NotesSystem2>()!;
    }

    /// <summary>
    /// Puts the finger down beside the lane and plays that in a frame of its own, 0.01 s early. The
    /// next frame then carries a move onto the lane rather than a new touch, which is what the hold
    /// head has to accept.
    /// </summary>
    private void Slide(NotesSystem2 player, float seconds, int lane)
    {
        var off = player.LaneWindowPoint(lane, -0.5f);
        var on = player.LaneWindowPoint(lane);
        rig.Host.Touches.Down(0, off.X, off.Y);
        rig.At(player, seconds - 0.01f);
        rig.Host.Touches.Move(0, on.X, on.Y);
        rig.At(player, seconds);
    }

    [Fact]
    public void ASlideOntoAHoldHeadIsGreatAndItsEndIsAMissTwelveHundredthsAfter()
    {
        var player = Open(Chart(Tap(1, 0.5f) + "\n" + Hold(4, 1f, 2f)));
        rig.TapAt(player, 0.5f, 1);
        // The head is due at 1.00 s, so arriving at 1.05 s is 0.05 s late and earns a Great. With
        // the earlier tap that makes a combo of 2.
        Slide(player, 1.05f, 4);
        Assert.True(player.GreatObj[4]!.ActiveSelf);
        Assert.Equal(2, player.combo);
        Assert.Same(player.notes[1], player.nowLongNotes[4]);
        Assert.True(player.notes[1].obj!.GetComponent<LongNotesSystem>()!.pushed);
        Assert.Contains("moved", rig.Log);

        // The finger lifts long before the hold is swept, yet the combo stays at 2 at 2.11 s. The
        // hold ends at 2.00 s, so the Miss has to fall between 0.11 s and 0.13 s after it.
        rig.Host.Touches.Up(0);
        rig.At(player, 2.11f);
        Assert.Equal(2, player.combo);
        rig.At(player, 2.13f);
        Assert.True(player.MissObj[4]!.ActiveSelf);
        Assert.Equal(0, player.combo);
        Assert.Null(player.nowLongNotes[4]);
        Assert.False(player.notes[1].obj!.ActiveSelf);
    }

    [Fact]
    public void ATouchThatBeginsAfterATapNoteHasPassedFindsItSweptAsAMiss()
    {
        var player = Open(Chart(Tap(2, 1f)));
        // 1.13 s is 0.13 s past the note, just beyond the 0.12 s limit. TapAt runs two frames at
        // that time, and the count of 1 shows that the note is counted once.
        rig.TapAt(player, 1.13f, 2);
        Assert.False(player.notes[0].obj!.ActiveSelf);
        Assert.True(player.MissObj[2]!.ActiveSelf);
        Assert.Equal(1, player.count);
    }

    [Fact]
    public void AMissingChartIsLoggedAndTheSongStillPlays()
    {
        var player = Open(null);
        Assert.Contains("譜面ロード失敗", rig.Log);
        Assert.Equal(0, player.maxNotes);
        Assert.True(player.audioSource!.isPlaying);
    }
}
