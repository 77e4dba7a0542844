using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The test chart picker: lists the chart files in the test folder, shows the picked chart and song,
/// and starts the chart test player. The picks live in the shared game state.
/// </summary>
public sealed class MusicSelectTestSystem : Component
{
    public const string SceneName = "MusicSelectTest";
    public const string FolderName = "TestBeatMap";

    /// <summary>The song button that plays the file the chart's "AudioFilename:" names, beside the chart.</summary>
    public const string ChartAudioTitle = "chart's own audio";

    public const float EmptyListHeight = 100f;
    public const float ButtonHeight = 50f;

    public string guitxt;
    public GameObject? buttonObj;
    public GameObject? contents;
    public Text? mVal;
    public Text? bVal;

    /// <summary>Whether the test player plays itself; kept across visits like the picks.</summary>
    public static bool autoPlay;

    /// <summary>The song buttons in order, for the arrow keys.</summary>
    public List<MusicSelectTestButton> songButtons = new();

    public MusicSelectTestSystem() => guitxt = "";

    /// <summary>The test folder, in the player's data folder (the install folder may not be writable).</summary>
    public static string TestFolder => Storage.PersistentDataPath + "/" + FolderName;

    protected override void Start()
    {
        // The picker shows and writes the current song record; without a song select before it there is none yet.
        GameSetting.infomation ??= new MusicInfomation { title = GameSetting.title };
        RefleshList();
    }

    protected override void Update()
    {
        if (mVal != null) mVal.text = GameSetting.infomation?.title ?? "";
        if (bVal != null) bVal.text = Path.GetFileNameWithoutExtension(GameSetting.BeatMapFilePath);
        MarkPicks();
        Keys();
    }

    /// <summary>Builds the chart list anew: one button per ".osu" file in the test folder and its subfolders.</summary>
    public void RefleshList()
    {
        var folder = TestFolder;
        if (!Directory.Exists(folder))
        {
            Log.Write("Create");
            Storage.CreateDirectory(folder);
            Log.Write("Created");
        }
        if (contents == null) return;
        foreach (var child in contents.Children.ToArray()) GameObject.Destroy(child);
        var panel = RectTransform.Of(contents);
        panel.sizeDelta = new Vector2(0f, EmptyListHeight);
        if (buttonObj == null) return;
        foreach (var file in Storage.ListFilesRecursive(folder))
        {
            if (!string.Equals(Path.GetExtension(file), ".osu", StringComparison.Ordinal)) continue;
            var name = ChartLabel(folder, file);
            Log.Write(name);
            var copy = GameObject.Instantiate(buttonObj, contents);
            copy.SetActive(true);
            if (copy.Transform.ChildCount > 0 && copy.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.text = name;
            if (copy.GetComponent<MusicSelectTestButton>() is { } button) button.path = file;
            copy.Transform.LocalScale = Vector3.One;
            panel.sizeDelta += new Vector2(0f, ButtonHeight);
        }
    }

    /// <summary>Starts the chart test player once a song and a chart are picked.</summary>
    public void StartGame()
    {
        if (string.IsNullOrEmpty(GameSetting.infomation?.title) || string.IsNullOrEmpty(GameSetting.BeatMapFilePath)) return;
        GameRuntime.Current.Scenes.LoadScene(NotesSystemTest.SceneName, new TestPlayOptions(autoPlay));
    }

    public void GameEnd() => Application.Quit();

    public string SetDefaultText() => TestChart.Placeholder;

    /// <summary>Shows the test folder in the desktop's file manager.</summary>
    public void OpenFolder()
    {
        Storage.CreateDirectory(TestFolder);
        FileManager.OpenFolder(TestFolder);
    }

    /// <summary>The file name without extension; a chart in a subfolder keeps the subfolder in front, so equal names stay apart.</summary>
    public static string ChartLabel(string folder, string file)
    {
        var relative = Path.GetRelativePath(folder, file);
        var dir = Path.GetDirectoryName(relative);
        var name = Path.GetFileNameWithoutExtension(relative);
        return string.IsNullOrEmpty(dir) ? name : dir.Replace('\\', '/') + "/" + name;
    }

    private void MarkPicks()
    {
        if (contents != null)
            foreach (var child in contents.Children)
                if (child.GetComponent<MusicSelectTestButton>() is { pickedMark: { } mark } button)
                    mark.SetActive(button.path.Length > 0 && button.path == GameSetting.BeatMapFilePath);
        foreach (var song in songButtons)
            song.pickedMark?.SetActive(song.Label == GameSetting.infomation?.title);
    }

    // Up and Down step through the charts, Left and Right through the songs, Enter starts, Escape leaves.
    private void Keys()
    {
        if (Input.GetKeyDown(Key.Enter)) StartGame();
        else if (Input.GetKeyDown(Key.Escape)) GameRuntime.Current.Scenes.LoadScene(Screens.SceneCatalogue.FirstScene);
        else if (Input.GetKeyDown(Key.Down)) StepChart(1);
        else if (Input.GetKeyDown(Key.Up)) StepChart(-1);
        else if (Input.GetKeyDown(Key.Right)) StepSong(1);
        else if (Input.GetKeyDown(Key.Left)) StepSong(-1);
    }

    private void StepChart(int step)
    {
        if (contents == null) return;
        var charts = contents.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<MusicSelectTestButton>()).OfType<MusicSelectTestButton>().ToList();
        var at = charts.FindIndex(b => b.path == GameSetting.BeatMapFilePath);
        if (charts.Count > 0) charts[Wrap(at, step, charts.Count)].ButtonPushed();
    }

    private void StepSong(int step)
    {
        var at = songButtons.FindIndex(b => b.Label == GameSetting.infomation?.title);
        if (songButtons.Count > 0) songButtons[Wrap(at, step, songButtons.Count)].ButtonPushedMusic();
    }

    private static int Wrap(int at, int step, int count) => at < 0 ? (step > 0 ? 0 : count - 1) : ((at + step) % count + count) % count;
}
