using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;

namespace Pulsovar.Game.Data;

/// <summary>
/// The settings record and the game state every screen shares. The component lives in the first scene
/// and survives every scene load; everything else is static.
/// </summary>
public sealed partial class GameSetting : Component
{
    public const string FileName = "/savedata.json";

    /// <summary>The game's mixer, set in the scene and handed to <see cref="audioMixer"/> at creation.</summary>
    public AudioMixer? audioMixerTmp;

    public static AudioMixer? audioMixer;
    public static SaveData? data;
    public static int level;
    public static string title = "";
    public static bool sortLevelMode;
    public static int perfect;
    public static int great;
    public static int good;
    public static int bad;
    public static int miss;
    public static int score;
    public static int maxCombo;
    public static int mashCount;
    public static MusicInfomation? infomation;
    public static string BeatMapFilePath = "";

    public static string SettingsPath => Storage.PersistentDataPath + FileName;

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        audioMixer = audioMixerTmp ?? AudioEngine.Current.Mixer;
        Load();
        if (data == null) InitializeGameSetting();
        SceneManager.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Reads the settings file into <see cref="data"/> (first-run record when there is none) and applies the volumes.</summary>
    public static void Load()
    {
        var path = SettingsPath;
        unreadable = false;
        if (!Storage.Exists(path)) InitializeGameSetting();
        var bytes = Storage.ReadAllBytes(path, MaxFileBytes);
        var file = SaveDataFile.Read(bytes ?? []);
        var record = file.Record;
        if (record == null)
        {
            if ((bytes == null || !IsBlank(bytes))
                && !KeepUnreadableFile(path, "settings file unreadable; kept as {0} and started from the first-run settings")
                && Storage.Exists(path))
            {
                // Neither read nor copied: whatever it holds is still the player's, so this run writes nothing over it.
                unreadable = true;
                Log.Write("settings file cannot be read and so cannot be kept; it is left as it is and this run's settings are not saved");
            }
            InitializeGameSetting();
            record = data!;
        }
        else if (file.NeedsBackup)
            KeepUnreadableFile(path, "settings file has values of the wrong type or range ("
                + string.Join(", ", file.Unreadable.Concat(file.Converted)) + "); kept as {0}"
                + (file.Unreadable.Count > 0 ? "; first-run values for " + string.Join(", ", file.Unreadable) : ""));
        if (string.IsNullOrEmpty(record.pass)) record.pass = StoredPassword(record.userId);
        data = record;
        ApplyVolumes(record);
    }

    /// <summary>
    /// Hands the game's mixer over and applies the loaded record's volumes to it: for a play opened
    /// directly (from the command line), whose settings were read before the mixer existed.
    /// </summary>
    public static void UseMixer(AudioMixer mixer)
    {
        audioMixer = mixer;
        if (data != null) ApplyVolumes(data);
    }

    private static void ApplyVolumes(SaveData record)
    {
        SetBGM(record.volumeMusic);
        SetSE(record.volumeSE);
        SetVoice(record.volumeVoice);
    }

    /// <summary>
    /// Writes <see cref="data"/> to the settings file, whole and atomically, and the password to the
    /// credential store. The password goes first, beside the one of the account the file names until
    /// now, so that at every moment of a save (and after a kill in the middle of one) the settings file
    /// names an account whose password is stored.
    /// </summary>
    public static void Save()
    {
        if (data == null || unreadable) return;
        var record = data;
        var storing = !string.IsNullOrEmpty(record.pass);
        if (storing) StorePassword(record.userId, record.pass, keepOthers: true);
        if (Storage.WriteAllTextAtomic(SettingsPath, ToSettingsJson(record)) && storing)
            StorePassword(record.userId, record.pass, keepOthers: false);
    }

    public static void InitializeGameSetting()
    {
        data = new SaveData();
        Save();
    }

    public static void SetBGM(float volume) => SetLevel("BGMVol", volume);
    public static void SetSE(float volume) => SetLevel("SEVol", volume);
    public static void SetVoice(float volume) => SetLevel("VoiceVol", volume);

    // The file is never embedded in a web page, so texts such as a Japanese player name are written as
    // their own UTF-8 characters rather than as \u escapes.
    private static readonly JsonSerializerOptions FileText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The settings file's text: every field of the record in order, without the password.</summary>
    public static string ToSettingsJson(SaveData record)
    {
        var node = JsonNode.Parse(JsonRecords.ToJson(record))!.AsObject();
        node.Remove(nameof(SaveData.pass));
        return node.ToJsonString(FileText);
    }

    private static void SetLevel(string parameter, float volume) => audioMixer?.SetFloat(parameter, Decibels.FromVolume(volume));

    // A settings file is a few hundred bytes; anything far larger is not one.
    private const long MaxFileBytes = 1L << 20;

    private static bool IsBlank(byte[] bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    // A file that is not wholly a settings record is the player's data all the same: keep it as it is
    // before the next save writes over it.
    private static bool KeepUnreadableFile(string path, string line)
    {
        if (Storage.KeepUnreadableCopy(path) is not { } backup) return false;
        Log.Write(string.Format(CultureInfo.InvariantCulture, line, backup));
        return true;
    }

    // Set while the settings file of this run could be neither read nor kept.
    private static bool unreadable;
}
