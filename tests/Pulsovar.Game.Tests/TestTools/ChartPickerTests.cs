/*
 * Drives the chart picker scene through taps and keys in a headless host, from listing files to
 * starting the test player and coming back. Charts are written to the rig's temporary folder
 * before Open loads the scene, since the list is built then or on RefleshList. The picks travel
 * through the static GameSetting, as BeatMapFilePath and infomation, which the picker writes and
 * the test player reads. Labels follow a frame later, so the tests run a frame between a pick and
 * its check.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The test chart picker lists the test folder's charts, takes the two picks and starts the test player.</summary>
public class ChartPickerTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    private MusicSelectTestSystem Open()
    {
        rig.Host.LoadScene(MusicSelectTestSystem.SceneName);
        rig.Host.RunFrames(2);
        return rig.Find<MusicSelectTestSystem>()!;
    }

    /// <summary>
    /// Destroyed children are skipped, so buttons from an earlier list do not mix with the current
    /// ones.
    /// </summary>
    private List<MusicSelectTestButton> ChartButtons(MusicSelectTestSystem picker) =>
        picker.contents!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<MusicSelectTestButton>()!).ToList();

    [Fact]
    public void AMissingFolderIsCreatedAndOnlyLowerCaseOsuFilesBecomeButtons()
    {
        var picker = Open();
        Assert.True(Directory.Exists(rig.Folder));
        Assert.Contains("Create", rig.Log);
        Assert.Contains("Created", rig.Log);
        Assert.Empty(ChartButtons(picker));
        Assert.Equal(100f, RectTransform.Of(picker.contents!).sizeDelta.Y);

        // Each rejected name fails differently: a wrong extension, upper case, and ".osu" that is
        // not at the end. The directory made below has the right ending but is not a file.
        foreach (var name in new[] { "a.osu", "b.txt", "c.osu", "C.OSU", "d.osu.bak" }) rig.WriteChart(name, "x");
        Directory.CreateDirectory(Path.Combine(rig.Folder, "folder.osu"));
        picker.RefleshList();
        rig.Host.RunFrame();

        Assert.Equal(["a", "c"], ChartButtons(picker).Select(b => b.Label));
        Assert.Equal(200f, RectTransform.Of(picker.contents!).sizeDelta.Y);
    }

    [Fact]
    public void AChartButtonPicksItsFileAndTheLabelShowsItInTheNextFrame()
    {
        rig.WriteChart("a.osu", "x");
        rig.WriteChart("pack/deep.osu", "x");
        var picker = Open();
        var buttons = ChartButtons(picker);
        // Labels are paths relative to the test folder without the extension, so charts of the
        // same name in different subfolders stay apart.
        Assert.Equal(["a", "pack/deep"], buttons.Select(b => b.Label));

        rig.TapObject(buttons[0].GameObject);
        Assert.Equal(rig.Data + "/TestBeatMap/a.osu", GameSetting.BeatMapFilePath);
        rig.Host.RunFrame();
        Assert.Equal("a", picker.bVal!.text);
        Assert.True(buttons[0].pickedMark!.ActiveSelf);
        Assert.False(buttons[1].pickedMark!.ActiveSelf);

        // A chart in a subfolder opens from its own button: the button keeps the whole path.
        rig.TapObject(buttons[1].GameObject);
        Assert.Equal(Path.Combine(rig.Folder, "pack", "deep.osu"), GameSetting.BeatMapFilePath);
        Assert.True(File.Exists(GameSetting.BeatMapFilePath));
    }

    [Fact]
    public void LinksToFoldersAboveAreNotWalkedSoEachChartIsListedOnce()
    {
        rig.WriteChart("pack/deep.osu", "x");
        var pack = Path.Combine(rig.Folder, "pack");
        // Two links back up make a walk that follows links double at every level, without end.
        Directory.CreateSymbolicLink(Path.Combine(pack, "up"), "..");
        Directory.CreateSymbolicLink(Path.Combine(pack, "again"), "..");
        var picker = Open();
        Assert.Equal(["pack/deep"], ChartButtons(picker).Select(b => b.Label));
    }

    /// <summary>
    /// The song is picked first and StartButton has to leave the picker open, since no chart is
    /// chosen yet. Once the chart is picked too, Enter starts the player, which covers the second
    /// way to start.
    /// </summary>
    [Fact]
    public void StartNeedsBothPicksAndThenOpensTheTestPlayer()
    {
        // This chart needs real content because the player will read it; tests that only list
        // files write "x".
        var chart = rig.WriteChart("a.osu", TestToolRig.Chart(TestToolRig.Tap(3, 1f)));
        var picker = Open();
        var song = picker.songButtons.First(b => b.Label != MusicSelectTestSystem.ChartAudioTitle);
        var title = song.Label;

        rig.TapObject(song.GameObject);
        Assert.Equal(song.Label, GameSetting.infomation!.title);
        rig.Host.RunFrame();
        Assert.Equal(song.Label, picker.mVal!.text);

        rig.Tap("StartButton");
        Assert.Equal(MusicSelectTestSystem.SceneName, rig.Host.Runtime.Scenes.ActiveSceneName);

        rig.TapObject(ChartButtons(picker)[0].GameObject);
        rig.Host.PressKey(Key.Enter);
        rig.Host.RunFrame();
        rig.Host.ReleaseKey(Key.Enter);
        // The test player decodes its song in the background before it takes over.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The limit is in real time because decoding runs beside the frames. The short sleep gives
        // it processor time, and the deadline ends the loop so that a failed start shows up in the
        // assertion below.
        while (rig.Host.Runtime.Scenes.ActiveSceneName != NotesSystemTest.SceneName && DateTime.UtcNow < deadline)
        {
            rig.Host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.Equal(NotesSystemTest.SceneName, rig.Host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(chart, GameSetting.BeatMapFilePath);

        // The test player's way back rebuilds the list and shows the same picks.
        rig.Host.PressKey(Key.Escape);
        rig.Host.RunFrames(2);
        rig.Host.ReleaseKey(Key.Escape);
        rig.Host.RunFrames(1);
        Assert.Equal(MusicSelectTestSystem.SceneName, rig.Host.Runtime.Scenes.ActiveSceneName);
        var again = rig.Find<MusicSelectTestSystem>()!;
        Assert.Equal("a", again.bVal!.text);
        Assert.Equal(title, again.mVal!.text);
    }

    /// <summary>
    /// Down goes from no pick to "a", then "b", then wraps to "a". Right takes the first song and
    /// Left wraps back from it to the last. The song stays empty until a sideways key, so the two
    /// picks move independently.
    /// </summary>
    [Fact]
    public void ArrowKeysStepThroughChartsAndSongs()
    {
        rig.WriteChart("a.osu", "x");
        rig.WriteChart("b.osu", "x");
        var picker = Open();
        foreach (var (key, chart, song) in new[] { (Key.Down, "a", ""), (Key.Down, "b", ""), (Key.Down, "a", ""), (Key.Right, "a", picker.songButtons[0].Label), (Key.Left, "a", picker.songButtons[^1].Label) })
        {
            rig.Host.PressKey(key);
            rig.Host.RunFrame();
            // Releasing the key and running a frame makes the next press a new one, even when it
            // is the same key.
            rig.Host.ReleaseKey(key);
            rig.Host.RunFrame();
            Assert.Equal(chart, Path.GetFileNameWithoutExtension(GameSetting.BeatMapFilePath));
            Assert.Equal(song, GameSetting.infomation!.title);
        }
    }

    [Fact]
    public void TheFolderButtonHandsTheTestFolderToTheFileManagerAsOneArgument()
    {
        // The recorder stands in for the launcher, so no file manager opens. Launcher is static
        // and has to be put back even if the test fails.
        var launcher = new RecordingLauncher();
        var before = FileManager.Launcher;
        FileManager.Launcher = launcher;
        try
        {
            Open();
            rig.Tap("FolderButton");
        }
        finally
        {
            FileManager.Launcher = before;
        }
        var (program, arguments) = Assert.Single(launcher.Started);
        Assert.Equal(FileManager.Opener, program);
        // The folder arrives as a single list entry, so spaces in its path cannot split it.
        Assert.Equal([rig.Folder], arguments);
    }

    [Fact]
    public void TheCommandLineOpensTheTestPlayerOnAChartFile()
    {
        // The chart lies outside the test folder, which shows that the command line is not bound
        // to the picker's list. GetFullPath removes the "..", so the path can be compared with the
        // one stored later.
        var chart = Path.GetFullPath(rig.WriteChart("../outside.osu", TestToolRig.Chart(TestToolRig.Tap(3, 0.2f))));
        var (options, error) = Pulsovar.AppOptions.Parse(["--headless", "--scene", NotesSystemTest.SceneName, "--play", chart, "--auto"]);
        Assert.Null(error);
        // Prepare runs before the scene starts, and its result is handed on as the scene's
        // argument. No song is given, so the title falls to the chart's own audio, and that chart
        // names none.
        var argument = TestPlayerLaunch.Prepare(options!.Play!, options.Song, options.Auto);
        new Pulsovar.GameApp(options).StartFirstScene(rig.Host.Runtime.Scenes, argument);
        // Enough frames for the song to pass the note at 0.2 s, which auto play then counts.
        rig.Host.RunFrames(30);

        var player = rig.Find<NotesSystemTest>()!;
        Assert.True(player.autoMode);
        Assert.Equal(chart, GameSetting.BeatMapFilePath);
        Assert.Equal(MusicSelectTestSystem.ChartAudioTitle, GameSetting.infomation!.title);
        Assert.Equal(1, player.count);
        Assert.Contains("the chart names no AudioFilename: " + chart, rig.Log);
        Assert.Contains(rig.Log, l => l.StartsWith("music missing: the chart's own audio", StringComparison.Ordinal));
    }

    internal sealed class RecordingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Keeps a copy of the arguments, so a later change to the caller's list does not alter the
        /// record.
        /// </summary>
        public List<(string, string[])> Started { get; } = new();
        public void Start(string fileName, IReadOnlyList<string> arguments) => Started.Add((fileName, arguments.ToArray()));
    }
}
