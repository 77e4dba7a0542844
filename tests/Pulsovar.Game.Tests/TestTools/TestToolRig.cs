/*
 * Sets up a headless game for the test tools' scenes and offers the steps the tests share. The
 * constructor points storage at a temporary folder, clears the shared GameSetting values and
 * registers the scenes. Player or OpenPlayer then loads the chart player, At and TapAt drive it at
 * exact music times, and Tap presses UI objects. Chart, Tap and Hold compose the chart text.
 * Storage and GameSetting are static, so rigs must not be used side by side.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;
using Pulsovar.Game.Tests.Screens;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>A headless host with a fresh data folder, the game's scenes, and the log collected; helpers for the test tools' scenes.</summary>
public sealed class TestToolRig : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly IDisposable sink;

    public HeadlessHost Host { get; }
    public string Data { get; }
    public List<string> Log { get; } = new();

    public TestToolRig(int width = Width, int height = Height)
    {
        Data = Directory.CreateTempSubdirectory("pv-tools-").FullName;
        // Set before the host and the scenes exist, so whatever they store goes to the temporary
        // folder.
        Storage.PersistentDataPath = Data;
        Engine.Log.ToConsole = false;
        // Log on its own is this rig's list, while Engine.Log is the engine's logger. The sink is
        // attached before the host is created, so lines logged during start-up are collected too.
        sink = Engine.Log.AddSink(Log.Add);
        GameSetting.BeatMapFilePath = "";
        GameSetting.title = "";
        GameSetting.infomation = null;
        Host = new HeadlessHost(width, height) { DrawFrames = false };
        SceneCatalogue.RegisterAll(Host.Runtime.Scenes);
    }

    public string Folder => Path.Combine(Data, MusicSelectTestSystem.FolderName);

    /// <summary>Writes a chart file under the test folder and returns its path.</summary>
    public string WriteChart(string relative, string text)
    {
        // The relative path may name subfolders, which are created as needed. An existing file of
        // the same name is overwritten.
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Opens the chart test player on a chart text, with a silent song of the given length under a made-up title.</summary>
    public NotesSystemTest Player(string chartText, bool auto = false, double musicSeconds = 30, string file = "chart.osu")
    {
        // The path has to be in GameSetting before the scene loads, because OpenPlayer passes no
        // chart itself.
        GameSetting.BeatMapFilePath = WriteChart(file, chartText);
        return OpenPlayer(auto, musicSeconds);
    }

    /// <summary>
    /// Opens the player on whatever chart GameSetting.BeatMapFilePath already names. A length of
    /// zero or less gives the player no music clip at all.
    /// </summary>
    public NotesSystemTest OpenPlayer(bool auto = false, double musicSeconds = 30)
    {
        GameSetting.infomation = new MusicInfomation { title = "Test Song" };
        var clip = musicSeconds > 0 ? AudioClip.Silent(musicSeconds, "test music") : null;
        // Registered right before loading, so that the scene is built around this call's clip. The
        // task is already complete and the player has no load to wait for.
        Host.Runtime.Scenes.Register(NotesSystemTest.SceneName, ctx =>
        {
            GameSceneTestScene.BuildWith(ctx, Task.FromResult(clip));
        });
        Host.Runtime.Scenes.LoadScene(NotesSystemTest.SceneName, new TestPlayOptions(auto));
        Host.RunFrame();
        return Find<NotesSystemTest>()!;
    }

    public T? Find<T>() where T : Component
    {
        foreach (var root in Host.Runtime.Scenes.Active.RootObjects)
            if (root.GetComponentInChildren<T>(true) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Searches the active scene depth first, a parent before its children. When names repeat, the
    /// first match in that order is returned, and null when there is none.
    /// </summary>
    public GameObject? FindObject(string name)
    {
        foreach (var root in Host.Runtime.Scenes.Active.RootObjects)
            if (FindIn(root, name) is { } hit) return hit;
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
            if (FindIn(child, name) is { } hit) return hit;
        return null;
    }

    /// <summary>One frame of no duration at an exact music time.</summary>
    public void At<TNote>(LanePlayer<TNote> player, float seconds) where TNote : LanePlayerNote, new()
    {
        // The music time is set by hand and the frame lasts zero seconds, so notes are judged at
        // exactly the given time. The old duration is put back afterwards, so later RunFrame calls
        // advance as usual.
        var frame = Host.FrameDuration;
        player.audioSource!.time = seconds;
        Host.FrameDuration = 0;
        Host.RunFrame();
        Host.FrameDuration = frame;
    }

    /// <summary>A touch that begins on a lane (by the player's own lane rule) in a frame at the music time.</summary>
    public void TapAt<TNote>(LanePlayer<TNote> player, float seconds, int lane) where TNote : LanePlayerNote, new()
    {
        var p = player.LaneWindowPoint(lane);
        Host.Touches.Down(0, p.X, p.Y);
        At(player, seconds);
        // The lift is played at the same music time as the landing, so a tap takes two frames but
        // no time.
        Host.Touches.Up(0);
        At(player, seconds);
    }

    /// <summary>Presses a UI object by a touch at its centre.</summary>
    public void Tap(string objectName)
    {
        var obj = FindObject(objectName) ?? throw new InvalidOperationException("no " + objectName);
        TapObject(obj);
    }

    public void TapObject(GameObject obj)
    {
        var canvas = obj.GetComponentInParent();
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre. It is a canvas
        // position and must be mapped to the screen before it can be used as a touch.
        var corners = RectTransform.Of(obj).GetCanvasCorners();
        var at = canvas.mapping.CanvasToScreenBottomLeft((corners[0] + corners[2]) / 2);
        Host.Touches.Down(0, at.X, at.Y);
        Host.RunFrame();
        Host.Touches.Up(0);
        Host.RunFrame();
    }

    public void Dispose()
    {
        // Detached first, so the engine's logger no longer holds on to this rig's list once the
        // test is over.
        sink.Dispose();
        GameSetting.BeatMapFilePath = "";
        GameSetting.infomation = null;
        // A file that is still in use must not turn a passed test into a failed one, so an
        // IOException here leaves the folder behind.
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }

    public static string Chart(string hitObjects, string timing = "0,500,4,2,0,60,1,0") =>
        "osu file format v14\n\n[TimingPoints]\n" + timing + "\n\n[HitObjects]\n" + hitObjects.Trim() + "\n";

    /// <summary>
    /// Builds one hit object line of type 1, a tap. Lane 3 at 1 s becomes
    /// "224,192,1000,1,0,0:0:0:0:".
    /// </summary>
    public static string Tap(int lane, float seconds) => Lane(lane) + ",192," + Ms(seconds) + ",1,0,0:0:0:0:";

    /// <summary>
    /// Type 128 marks a hold, whose end time comes before the first colon of the last field. Lane 4
    /// from 1 s to 2 s becomes "288,192,1000,128,0,2000:0:0:0:0:".
    /// </summary>
    public static string Hold(int lane, float from, float to, int hitSound = 0) =>
        Lane(lane) + ",192," + Ms(from) + ",128," + hitSound + "," + Ms(to) + ":0:0:0:0:";

    /// <summary>
    /// Lanes count from 0 and are 64 units wide, and 32 is the middle of the first: lane 0 gives 32
    /// and lane 7 gives 480.
    /// </summary>
    private static string Lane(int lane) => (32 + 64 * lane).ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// Rounded before the cast, since a product that lands just under a whole millisecond would
    /// otherwise be cut down by one.
    /// </summary>
    private static string Ms(float s) => ((int)MathF.Round(s * 1000f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Vector2 Centre(Vector2[] corners) => (corners[0] + corners[2]) / 2;
}
