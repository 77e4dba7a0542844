using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>
/// The best score table, loaded once when the component is created and kept for the whole run; the
/// component's object survives every scene load. Only the result screen changes the table.
/// </summary>
public sealed class HighScoreSystem : Component
{
    public const int maxMusic = 20;
    public const string FileName = "/highScoreData.json";

    public static HighScoreData? data;

    public static string FilePath => Storage.PersistentDataPath + FileName;

    protected override void Start()
    {
        SceneManager.DontDestroyOnLoad(GameObject);
        Load();
        data ??= new HighScoreData();
    }

    public static void Load()
    {
        var path = FilePath;
        if (!Storage.Exists(path)) Save();
        data = JsonRecords.TryFromJson<HighScoreData>(Storage.ReadAllText(path));
    }

    public static void Save() => Storage.WriteAllTextAtomic(FilePath, data == null ? "" : JsonRecords.ToJson(data));

    public static void InitializeGameSetting() => Save();
}
