/*
 * Runs the chart test player on charts of a few notes, written as text by Chart, Tap and Hold, and
 * checks how it reads, places and judges them. Most tests open the player through the rig, move
 * the song to a chosen time with At or TapAt, then read the cursor (count), the combo, the note
 * objects and the log. The cursor also moves when the sweep passes notes that were left too long,
 * so the order and times of these calls decide the result. The later tests call TestPlayRules
 * directly for timing windows and lane geometry.
 */
using System.Text;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;
using static Pulsovar.Game.Tests.TestTools.TestToolRig;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The chart test player's cursor, windows, chord step, sweep and auto play, on small charts.</summary>
public class ChartTestPlayerTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The offset is negative for a tap before the note. At -0.13 the tap is within reach and
    /// counts as a Miss, while at -0.16 it is out of reach, so nothing is logged and the cursor
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(-0.13f, "Miss", 1)]
    [InlineData(-0.16f, null, 0)]
    [InlineData(-0.11f, "Bad", 1)]
    [InlineData(0.03f, "Perfect", 1)]
    [InlineData(-0.06f, "Great", 1)]
    [InlineData(0.09f, "Good", 1)]
    public void ATapOnTheLaneIsJudgedByTheTestPlayersWindows(float early, string? judgement, int cursor)
    {
        var player = rig.Player(Chart(Tap(1, 0.5f) + "\n" + Tap(4, 2f)));
        // A first hit brings the combo to 1, so that a reset to 0 and a rise to 2 can both be told
        // from no change.
        rig.TapAt(player, 0.5f, 1);
        Assert.Equal(1, player.combo);

        rig.Log.Clear();
        rig.TapAt(player, 2f + early, 4);
        Assert.Equal(1 + cursor, player.count);
        if (judgement == null)
        {
            Assert.DoesNotContain(rig.Log, l => l is "Miss" or "Bad" or "Good" or "Great" or "Perfect");
            Assert.Equal(1, player.combo);
            return;
        }
        Assert.Contains(judgement, rig.Log);
        Assert.False(player.notes[1].obj!.ActiveSelf);
        var effects = judgement switch { "Miss" => player.MissObj, "Bad" => player.BadObj, "Good" => player.GoodObj, "Great" => player.GreatObj, _ => player.PerfectObj };
        Assert.True(effects[4]!.ActiveSelf);
        // Bad breaks the combo just as Miss does, although it is a judged hit.
        Assert.Equal(judgement is "Miss" or "Bad" ? 0 : 2, player.combo);
        Assert.Equal(player.combo.ToString(), player.comboObj!.text);
    }

    [Fact]
    public void ATapAfterTheSweepFindsTheNoteGoneAndTheComboUntouched()
    {
        var player = rig.Player(Chart(Tap(1, 0.5f) + "\n" + Tap(4, 2f) + "\n" + Tap(4, 5f)));
        rig.TapAt(player, 0.5f, 1);
        rig.Log.Clear();
        // At 0.13 late the sweep comes before the touch: it logs the Miss and moves the cursor,
        // but leaves the combo at 1 and shows no effect. An early tap judged a Miss does reset the
        // combo and show one. The next note, at 5 s, is far beyond the touch's reach.
        rig.TapAt(player, 2.13f, 4);
        Assert.Equal("Miss", rig.Log[0]);
        Assert.Equal(2, player.count);
        Assert.Equal(1, player.combo);
        Assert.False(player.MissObj[4]!.ActiveSelf);
        // The touch went on to the next note, which is out of reach: nothing more.
        Assert.Single(rig.Log, l => l == "Miss");
    }

    [Fact]
    public void ATouchOnAnotherLaneJudgesNothingAndTheCursorStays()
    {
        var player = rig.Player(Chart(Tap(2, 1f)));
        // The tap is 0.05 s early and would be judged on lane 2, so the lane alone is the reason
        // nothing happens.
        rig.TapAt(player, 0.95f, 5);
        Assert.Equal(0, player.count);
        Assert.True(player.notes[0].obj!.ActiveSelf);
    }

    [Fact]
    public void OneTouchJudgesAChordOfNotesWithinReachOfEachOther()
    {
        // The tap at 1.05 is 0.05 from both of the first two notes and judges them together. The
        // third, 0.35 away, lies outside the reach of 0.15 and remains.
        var player = rig.Player(Chart(Tap(3, 1f) + "\n" + Tap(3, 1.1f) + "\n" + Tap(3, 1.4f)));
        rig.TapAt(player, 1.05f, 3);
        Assert.Equal(2, player.count);
        Assert.Equal(2, player.combo);
        Assert.False(player.notes[0].obj!.ActiveSelf);
        Assert.False(player.notes[1].obj!.ActiveSelf);
        Assert.True(player.notes[2].obj!.ActiveSelf);
    }

    [Fact]
    public void AHoldAtTheCursorLetsATouchReachOnlyItsChordUntilTheSweepPassesIt()
    {
        var player = rig.Player(Chart(Hold(2, 1f, 3f) + "\n" + Tap(5, 1.1f) + "\n" + Tap(6, 1.5f)));
        // The hold began 0.1 s ago and has not been swept yet, so it is still at the cursor. The
        // tap reaches past it to the lane 5 note, which is due now, and the cursor moves by one.
        rig.TapAt(player, 1.1f, 5);
        Assert.Equal(1, player.count);
        Assert.False(player.notes[1].obj!.ActiveSelf);
        Assert.Equal(1, player.combo);
    }

    [Fact]
    public void ANoteBehindAHoldIsReachedOnceTheSweepHasPassedTheHold()
    {
        var player = rig.Player(Chart(Hold(2, 1f, 3f) + "\n" + Tap(6, 1.5f)));
        rig.TapAt(player, 1.1f, 6);
        Assert.Equal(0, player.count);
        // The sweep takes a hold by its start time: at 1.13, 0.13 after the start, it is a Miss
        // although it would last until 3 s. The lane 6 note is then next, and a tap 0.05 early is
        // Great.
        rig.At(player, 1.13f);
        Assert.Equal(1, player.count);
        Assert.Contains("Miss", rig.Log);
        rig.TapAt(player, 1.45f, 6);
        Assert.Equal(2, player.count);
        Assert.Contains("Great", rig.Log);
    }

    [Fact]
    public void EveryTimingPointIsLoggedAndMoreThanTenAreKept()
    {
        var timing = new StringBuilder();
        // Even lines carry a beat length of 500 ms, logged as 60000 / 500 = 120 bpm. Odd lines
        // carry -100, and the same division gives the -600 expected below. Change times stay in
        // milliseconds, while note times are logged in seconds.
        for (var k = 0; k < 12; k++) timing.Append(k * 1000).Append(k % 2 == 0 ? ",500,4,2,0,60,1,0\n" : ",-100,4,2,0,60,0,0\n");
        var player = rig.Player(Chart(Tap(0, 1f), timing.ToString().Trim()));
        Assert.Contains("Count:0, time:0, bpm120", rig.Log);
        Assert.Contains("Count:1, time:1000, bpm-600", rig.Log);
        Assert.Contains("Count:11, time:11000, bpm-600", rig.Log);
        Assert.True(player.bpm.Length >= 12);
        Assert.Equal(11000f, player.bpmChangeTime[11]);
        Assert.Contains("Count:0,  time:1  ,type:0  ,lane:0  ,end:0", rig.Log);
    }

    [Fact]
    public void BlankLinesAfterTheNotesLeaveEmptyRecordsThatEndTheChart()
    {
        var player = rig.Player(Chart(Tap(1, 0.5f) + "\n" + Tap(2, 0.6f)) + "\n\n\n");
        // Two notes and three blank lines make five records. The blank ones have no object and an
        // index of -1, and maxNotes includes them while normalNotes does not.
        Assert.Equal(5, player.maxNotes);
        Assert.Null(player.notes[2].obj);
        Assert.Equal(-1, player.notes[2].index);
        rig.TapAt(player, 0.55f, 1);
        rig.At(player, 5f);
        // A second frame at the same time shows that the cursor stays at 2 and does not run on
        // into the empty records.
        rig.At(player, 5f);
        Assert.Equal(2, player.count);
        Assert.False(player.NoteRemains);
        Assert.Equal("maxNotes:\t\t5\nmaxCombo:\t\t2\nnormalNotes:\t2\nlongNotes:\t\t0\nmashNotes:\t\t0\n", player.DebugText!.text);
    }

    [Fact]
    public void AChartWithoutAFinalLineBreakKeepsItsLastNote()
    {
        // Without the line break the last note ends with the file itself and must still be read in
        // full.
        var player = rig.Player(Chart(Tap(1, 0.5f) + "\n" + Tap(2, 0.6f)).TrimEnd('\n'));
        Assert.Equal(2, player.maxNotes);
        Assert.NotNull(player.notes[1].obj);
    }

    [Fact]
    public void AutoPlayCountsTwoForAHoldAndOneForAMash()
    {
        // The hold with hitSound 2 is read as a mash. The times below fall 0.1 s after each start
        // and end, so auto play can act on both ends of the hold: 1 for the tap, 2 for the hold
        // and 1 for the mash make a combo of 4 over three notes.
        var player = rig.Player(Chart(Tap(0, 0.5f) + "\n" + Hold(3, 1f, 1.5f) + "\n" + Hold(5, 2f, 2.5f, hitSound: 2)), auto: true);
        foreach (var t in new[] { 0.6f, 1.1f, 1.6f, 2.1f, 2.6f }) rig.At(player, t);
        Assert.Equal(1 + 2 + 1, player.combo);
        Assert.Equal(3, player.count);
        // No lane may still be holding a note once the last one has ended.
        Assert.All(player.nowLongNotes, n => Assert.Null(n));
        Assert.Single(rig.Log, l => l == "Perfect");
        Assert.False(player.notes[1].obj!.ActiveSelf);
    }

    [Fact]
    public void NotesStandAlongTheLaneByTimeAndReachTheHitLineAtTheirTime()
    {
        var player = rig.Player(Chart(Tap(2, 2f) + "\n" + Hold(6, 3f, 4f)));
        var note = player.notes[1].obj!;
        // The scroll scale multiplies the whole position: the scene's lane positions are set with that in mind.
        Assert.Equal(player.lanePos[6] * player.highSpeed, note.Transform.Position.X, 4);
        // Notes stand 100 units apart per second, times the scroll speed, measured from the
        // player's own position. The hold at 3 s is therefore 300 units out, and its "end" child,
        // at 4 s, 400.
        Assert.Equal(player.Transform.Position.Z + 300f * player.highSpeed, note.Transform.Position.Z, 3);
        Assert.Equal("end", note.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(100f * 4f * player.highSpeed + player.Transform.Position.Z, note.Transform.GetChild(0).Position.Z, 3);
        rig.At(player, 2f);
        rig.Host.RunFrames(1);
        // The position is compared to one decimal, since the note only has to be on the hit line
        // at z = 0 when the song reaches its time.
        Assert.Equal(0f, player.notes[0].obj!.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData("latin1.osu")]
    [InlineData("folder.osu")]
    [InlineData("gone.osu")]
    [InlineData("huge.osu")]
    [InlineData("endless.osu")]
    public void AnUnreadableChartFilePlaysAsAnEmptyChartWithALogLine(string name)
    {
        var path = Path.Combine(rig.Folder, name);
        Directory.CreateDirectory(rig.Folder);
        switch (name)
        {
            // In Latin-1 the final "é" is a single byte that is not valid UTF-8 on its own, so one
            // bad character makes the whole chart unreadable.
            case "latin1.osu": File.WriteAllBytes(path, Encoding.Latin1.GetBytes(Chart(Tap(1, 1f)) + "é")); break;
            case "folder.osu": Directory.CreateDirectory(path); break;
            // Reading /dev/zero never comes to an end, so the player has to limit what it reads
            // rather than wait for the end of the file. The link needs a Unix-like system.
            case "endless.osu": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge.osu":
                // Sets the length to 50 * 1,048,576 bytes without writing any content.
                using (var file = File.Create(path)) file.SetLength(50L << 20);
                break;
        }
        Pulsovar.Game.Data.GameSetting.BeatMapFilePath = path;
        var player = rig.OpenPlayer();
        Assert.Equal(0, player.maxNotes);
        Assert.Single(rig.Log, l => l.StartsWith("chart unreadable: " + path, StringComparison.Ordinal));
        Assert.True(player.audioSource!.isPlaying);
        // A tap on an empty chart must pass without an error and leave the cursor at 0.
        rig.TapAt(player, 1f, 1);
        Assert.Equal(0, player.count);
    }

    [Fact]
    public void AMissingSongPlaysSilenceTwoSecondsLongerThanTheChart()
    {
        // The hold's end counts, not its start: 7.5 + 2 = 9.5 seconds of silence.
        Pulsovar.Game.Data.GameSetting.BeatMapFilePath = rig.WriteChart("c.osu", Chart(Tap(1, 1f) + "\n" + Hold(2, 2f, 7.5f)));
        var player = rig.OpenPlayer(musicSeconds: 0);
        Assert.Equal(9.5f, player.audioSource!.clip!.Length, 2);
        Assert.True(player.audioSource.isPlaying);
        Assert.Single(rig.Log, l => l.StartsWith("music missing: Music/Test Song", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each limit belongs to the next worse judgement: below 0.04 is Perfect, but exactly 0.04 is
    /// Great. The others change at 0.07, 0.1, 0.12 and 0.15, and from 0.15 on there is no
    /// judgement.
    /// </summary>
    [Theory]
    [InlineData(0.039f, Judgement.Perfect)]
    [InlineData(0.04f, Judgement.Great)]
    [InlineData(0.0699f, Judgement.Great)]
    [InlineData(0.07f, Judgement.Good)]
    [InlineData(0.1f, Judgement.Bad)]
    [InlineData(0.12f, Judgement.Miss)]
    [InlineData(0.1499f, Judgement.Miss)]
    [InlineData(0.15f, Judgement.None)]
    public void TheWindowsAreStrict(float delta, int code) => Assert.Equal(code, TestPlayRules.Window(delta));

    /// <summary>
    /// u runs from -1 at the left edge to 1 at the right, and the inner lanes are a third wide:
    /// lane 1 ends at -2/3, lane 3 at 0. Lanes 0 and 7 lie outside the edges. Borders belong to no
    /// lane unless a margin widens it, so 0 is on lane 3 with 0.001 but not with 0. Lane 8 and NaN
    /// match nothing.
    /// </summary>
    [Theory]
    [InlineData(-1.1f, 0, 0f, true)]
    [InlineData(-1f, 0, 0f, false)]
    [InlineData(-1f, 0, 0.01f, true)]
    [InlineData(-0.84f, 1, 0f, true)]
    [InlineData(-0.6666f, 1, 0f, false)]
    [InlineData(-0.6666f, 2, 0f, true)]
    [InlineData(-0.9999f, 1, 0f, true)]
    [InlineData(-0.01f, 3, 0f, true)]
    [InlineData(0.01f, 4, 0f, true)]
    [InlineData(0f, 3, 0f, false)]
    [InlineData(0f, 3, 0.001f, true)]
    [InlineData(0.34f, 3, 0f, false)]
    [InlineData(1.01f, 7, 0f, true)]
    [InlineData(0.99f, 7, 0f, false)]
    [InlineData(0.5f, 8, 0f, false)]
    [InlineData(float.NaN, 3, 0f, false)]
    public void LaneZones(float u, int lane, float margin, bool on) => Assert.Equal(on, TestPlayRules.OnLane(u, lane, margin));

    /// <summary>
    /// The tall and the wide window check that touches follow the play area rather than the whole
    /// window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void AClickOnALanesHitPositionAsDrawnIsOnThatLane(int width, int height)
    {
        using var wide = new TestToolRig(width, height);
        var player = wide.Player(Chart(Tap(0, 1f) + "\n" + Tap(3, 2f) + "\n" + Tap(7, 3f)));
        var cam = Pulsovar.Engine.Camera.main!;
        var area = PlayAreaCamera.Current;
        foreach (var (lane, time) in new[] { (0, 1f), (3, 2f), (7, 3f) })
        {
            // Where the lane's hit position is drawn, a little inside the lane, in window pixels.
            var world = new System.Numerics.Vector3((player.lanePos[lane] + (lane == 0 ? 1f : -1f)) * player.highSpeed, 0f, 0f);
            // The viewport position is a fraction of the play area, so it is scaled by the area's
            // size and shifted by its left and bottom edges to give window pixels.
            var v = cam.WorldToViewportPoint(world);
            var x = area.Left + v.X * area.Width;
            var y = area.Bottom + v.Y * area.Height;
            wide.Host.Touches.Down(0, x, y);
            wide.At(player, time);
            // The finger lifts and a frame passes before the next lane, so each touch is read as a
            // new one.
            wide.Host.Touches.Up(0);
            wide.At(player, time);
        }
        Assert.Equal(3, player.count);
        Assert.Equal(3, player.combo);
    }

    [Fact]
    public void TheLaneCoordinateIsMinusOneOnTheLeftEdgeAtEveryHeight()
    {
        // Left edge from the origin up to (300, 1000) on a screen 1000 wide.
        var top = new System.Numerics.Vector3(300f, 1000f, 0f);
        var bottom = new System.Numerics.Vector3(0f, 0f, 0f);
        foreach (var y in new[] { 0f, 400f, 900f })
        {
            // The left edge is at x = 0.3 * y and the right edge mirrors it. At y = 400 they are
            // 120 and 880, each 380 from the middle at 500, so the coordinate is -380 / 380 = -1
            // and 1. The scale thus narrows with height while the middle stays 0.
            Assert.Equal(-1f, TestPlayRules.LaneCoordinate(new(0.3f * y, y), 1000f, top, bottom), 4);
            Assert.Equal(1f, TestPlayRules.LaneCoordinate(new(1000f - 0.3f * y, y), 1000f, top, bottom), 4);
            Assert.Equal(0f, TestPlayRules.LaneCoordinate(new(500f, y), 1000f, top, bottom), 4);
        }
    }
}
