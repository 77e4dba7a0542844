/*
 * Builds a NotesSystem scene in code, with six lanes of markers and effect objects, and checks its
 * note dealing, judging, touch handling and song start and end. Open must come first in each test:
 * it registers and loads the scene, stops frame time and runs one frame so that the player has
 * dealt its notes. From there FrameAt sets the player's clock and runs a frame, and the assertions
 * read the player's public arrays and the rig's log. xUnit makes a new instance for each case, so
 * each has its own rig.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The beat-grid player deals beats over six lanes, runs its own clock and judges by key and first finger.</summary>
public class BeatGridTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The song's length and the tempo together fix how many beats are dealt: seconds * bpm / 60,
    /// so the defaults give 60.
    /// </summary>
    private NotesSystem Open(double songSeconds = 30, float bpm = 120f)
    {
        rig.Host.Runtime.Scenes.Register("GridTest", ctx =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.isMainCamera = true;
            cam.Transform.Position = new Vector3(0f, 1f, -1f);
            var obj = new GameObject("NotesSystem");
            var player = obj.AddComponent<NotesSystem>();
            player.audioSource = obj.AddComponent<AudioSource>();
            player.audioSource.clip = AudioClip.Silent(songSeconds, "song");
            player.bpm = bpm;
            var templates = new GameObject("templates");
            // The note template sits under an inactive parent, so the template itself does not act
            // in the scene while the player can still copy from it.
            templates.SetActive(false);
            var note = new GameObject("note", templates);
            // This lead of 3 seconds is what the test of a note's first appearance counts back
            // from.
            note.AddComponent<NotesMove>().arrivalTime = 3f;
            player.notesObj = note;
            player.leftTopPos = new GameObject("leftTop") { Transform = { Position = new Vector3(-0.4f, 0f, 8f) } }.Transform;
            for (var l = 0; l < BeatGridRules.Lanes; l++)
            {
                player.startPos[l] = new GameObject("s" + l) { Transform = { Position = new Vector3(l, 0f, 9f) } }.Transform;
                player.endPos[l] = new GameObject("e" + l) { Transform = { Position = new Vector3(l, 0f, 0f) } }.Transform;
                player.perfectEffect[l] = Hidden("perfect" + l);
                player.goodEffect[l] = Hidden("good" + l);
                player.missEffect[l] = Hidden("miss" + l);
                player.touchFeedBack[l] = Hidden("feedback" + l);
            }
        });
        rig.Host.LoadScene("GridTest");
        // With a frame lasting no time, the player's clock stays where FrameAt puts it and the
        // judging offsets are exact.
        rig.Host.FrameDuration = 0;
        rig.Host.RunFrame();
        return rig.Find<NotesSystem>()!;
    }

    private static GameObject Hidden(string name)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        return obj;
    }

    private void FrameAt(NotesSystem player, float t)
    {
        player.t = t;
        rig.Host.RunFrame();
    }

    /// <summary>
    /// A beat lasts 0.5 s and goes to the lanes in turn, so a lane gets one every 6 * 0.5 = 3 s.
    /// Lane 1 starts at beat 1 (0.5 s) and lane 5 at beat 5 (2.5 s).
    /// </summary>
    [Fact]
    public void AtOneHundredTwentyBeatsTheLanesTakeEverySixthBeat()
    {
        var player = Open();
        Assert.Equal([0f, 3f, 6f, 9f], player.hitTime[0][..4]);
        Assert.Equal([0.5f, 3.5f, 6.5f], player.hitTime[1][..3]);
        Assert.Equal(2.5f, player.hitTime[5][0]);
        // 60 beats in 30 s: ten a lane, the rest of the slots empty.
        Assert.True(player.HoldsNote(0, 9));
        Assert.False(player.HoldsNote(0, 10));
        // An empty slot reads 0, the same as the real first beat of lane 0, so a hit time alone
        // cannot tell whether a note exists; HoldsNote does.
        Assert.Equal(0f, player.hitTime[0][10]);
    }

    /// <summary>
    /// The key is aimed at lane 1's first note at 0.5 s. An offset of 0.04 either way is Perfect
    /// and 0.06 late is Good, while 0.08 late is past judging and earns no points.
    /// </summary>
    [Theory]
    [InlineData(0.04f, "Perfect", 1000f)]
    [InlineData(-0.04f, "Perfect", 1000f)]
    [InlineData(0.06f, "Good", 500f)]
    [InlineData(0.08f, null, 0f)]
    public void DJudgesLaneOneByTheClock(float late, string? judgement, float points)
    {
        var player = Open();
        rig.Host.PressKey(Key.D);
        FrameAt(player, 0.5f + late);
        rig.Host.ReleaseKey(Key.D);
        Assert.Equal(points, player.score);
        if (judgement != null)
        {
            Assert.Contains(judgement, rig.Log);
            Assert.Equal(1, player.count2[1]);
            Assert.False(player.notes[1][0]!.ActiveSelf);
            Assert.True((judgement == "Perfect" ? player.perfectEffect : player.goodEffect)[1]!.ActiveSelf);
        }
        else
        {
            // Too late to judge, so the same frame's sweep counts it a Miss.
            Assert.True(player.missEffect[1]!.ActiveSelf);
            Assert.Equal(1, player.count2[1]);
            Assert.Contains("Miss", rig.Log);
        }
    }

    /// <summary>
    /// The first finger rests on lane 3, whose first note is not due until 1.5 s. The second lands
    /// on lane 1 exactly at its note's 0.5 s, where it would score if it were read, so the zero
    /// count and score show that it is ignored.
    /// </summary>
    [Fact]
    public void OnlyTheFirstFingerIsLookedAt()
    {
        var player = Open();
        var lane1 = LanePoint(player, 1);
        var lane3 = LanePoint(player, 3);
        rig.Host.Touches.Down(0, lane3.X, lane3.Y);
        FrameAt(player, 0.3f);
        rig.Host.Touches.Down(1, lane1.X, lane1.Y);
        FrameAt(player, 0.5f);
        Assert.Equal(0, player.count2[1]);
        Assert.Equal(0f, player.score);
        Assert.True(player.touchFeedBack[3]!.ActiveSelf);
        Assert.False(player.touchFeedBack[1]!.ActiveSelf);
        rig.Host.Touches.Up(1);
        rig.Host.Touches.Up(0);
        FrameAt(player, 0.51f);
        Assert.False(player.touchFeedBack[3]!.ActiveSelf);
    }

    /// <summary>
    /// Lane 1's first note is due at 0.5 s and so appears at 0.5 - 3 = -2.5 s, not a hundredth
    /// earlier. Lane 2's waits until -2 s and lane 0's second until 0 s.
    /// </summary>
    [Fact]
    public void ANoteShowsThreeSecondsBeforeItsHitTime()
    {
        var player = Open();
        Assert.True(player.notes[0][0]!.ActiveSelf);
        FrameAt(player, -2.51f);
        Assert.False(player.notes[1][0]!.ActiveSelf);
        FrameAt(player, -2.5f);
        Assert.True(player.notes[1][0]!.ActiveSelf);
        Assert.False(player.notes[2][0]!.ActiveSelf);
        Assert.False(player.notes[0][1]!.ActiveSelf);
    }

    /// <summary>
    /// At 150 bpm a beat lasts 0.4 s, so 3000 s hold 7500 beats, or 1250 for each of six lanes.
    /// That exceeds the limit of 999, whose last filled index is 998.
    /// </summary>
    [Fact]
    public void ALongSongStopsDealingAt999NotesALane()
    {
        var player = Open(songSeconds: 3000, bpm: 150);
        Assert.True(player.HoldsNote(0, 998));
        Assert.False(player.HoldsNote(0, 999));
        Assert.Equal(0f, player.hitTime[5][999]);
        Assert.Contains(rig.Log, l => l.StartsWith("beat grid: 7500 beats; notes stop after 999 a lane", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMusicStartsWhenTheClockReachesZeroAndTheEndOpensTheSongPreview()
    {
        var player = Open(songSeconds: 2);
        // The preview scene is registered empty, just so that the player's scene change has
        // somewhere to go.
        rig.Host.Runtime.Scenes.Register(SongPreviewController.SceneName, _ => { });
        FrameAt(player, -0.01f);
        Assert.False(player.audioSource!.isPlaying);
        FrameAt(player, 0f);
        Assert.True(player.audioSource.isPlaying);
        FrameAt(player, 2.01f);
        // The clock is already past the 2 s song; the extra frames let the scene change complete.
        rig.Host.RunFrames(3);
        Assert.Equal(SongPreviewController.SceneName, rig.Host.Runtime.Scenes.ActiveSceneName);
    }

    // A point on a lane by the beat grid's own lane rule, near the bottom of the screen.
    private static Vector2 LanePoint(NotesSystem player, int lane)
    {
        // Scans from the left in steps of 2 pixels and returns a point 4 pixels inside the first
        // hit, clear of the lane's left border. It reads the player's screen width and corner, so
        // the player must have run its first frame.
        for (var x = 0f; x < TestToolRig.Width; x += 2f)
            if (BeatGridRules.LaneOf(x, 100f, player.screanWidth, player.leftTopPosVec) == lane) return new Vector2(x + 4f, 100f);
        throw new InvalidOperationException("no lane " + lane);
    }
}
