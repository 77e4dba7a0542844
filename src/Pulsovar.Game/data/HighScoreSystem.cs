using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>
/// Keeps the table of best scores for the whole run: loaded once when the component is created, in static
/// storage for every screen to read, written whole by <see cref="Save"/>. The component survives every
/// scene load.
/// </summary>
public sealed partial class HighScoreSystem : Component
{
    public const int maxMusic = 20;
    public const int MaxScore = 1_000_000;
    public const string FileName = "/highScoreData.json";

    public static HighScoreData? data;

    public static string FilePath => Storage.PersistentDataPath + FileName;

    protected override void Start()
    {
        SceneManager.DontDestroyOnLoad(GameObject);
        Load();
        data ??= new HighScoreData();
    }

    /// <summary>Reads the file into <see cref="data"/>; a missing file is first written (empty while there is no table).</summary>
    public static void Load()
    {
        var path = FilePath;
        unreadable = false;
        if (!Storage.Exists(path)) Save();
        data = Read(path);
    }

    /// <summary>Writes <see cref="data"/> whole and atomically; with no table the file is written empty.</summary>
    public static void Save()
    {
        if (unreadable) return;
        var text = data == null ? "" : JsonRecords.ToJson(data);
        if (!Storage.WriteAllTextAtomic(FilePath, text)) Log.Write("high score file not written: " + FilePath);
    }

    public static void InitializeGameSetting() => Save();

    /// <summary>
    /// Raises the slot of a difficulty to <paramref name="score"/> when it is strictly greater, then writes
    /// the file, also when nothing changed. A slot outside the table changes nothing.
    /// </summary>
    public static void Record(int level, int slot, int score)
    {
        data ??= new HighScoreData();
        var scores = data.ForLevel(level);
        if (slot >= 0 && slot < scores.Length && score > scores[slot]) scores[slot] = Math.Clamp(score, 0, MaxScore);
        Save();
    }
}
