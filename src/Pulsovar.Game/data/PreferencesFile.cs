using System.Text;
using System.Text.Json;
using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>
/// Reads and writes "preferences.json" in the player's data folder. A missing file gives the defaults;
/// a file that cannot be read whole is kept byte for byte as a backup, with one log line, and the values
/// that could be read are kept, the others take their defaults.
/// </summary>
public static class PreferencesFile
{
    public static string PathIn(string folder) => Path.Combine(folder, Preferences.FileName);

    public static Preferences Load(string folder)
    {
        var path = PathIn(folder);
        if (!Storage.Exists(path)) return new Preferences();
        var bytes = Storage.ReadAllBytes(path, MaxFileBytes);
        if (bytes == null)
        {
            if (Storage.KeepUnreadableCopy(path) is { } kept) Log.Write("preferences unreadable, kept as " + kept);
            return new Preferences();
        }
        var (prefs, clean) = Read(bytes);
        if (!clean && Storage.KeepUnreadableCopy(path) is { } backup)
            Log.Write("preferences unreadable, kept as " + backup);
        return prefs;
    }

    public static bool Save(string folder, Preferences prefs)
    {
        var path = PathIn(folder);
        // A file that cannot be read, and that no backup holds, is left as it is.
        if (Storage.Exists(path) && Storage.TryReadAllBytes(path, MaxFileBytes, out var error, out _) == null && Storage.KeepUnreadableCopy(path) == null)
        {
            Log.Write("preferences file cannot be read, left as it is: " + error);
            return false;
        }
        Storage.CreateDirectory(folder);
        return Storage.WriteAllTextAtomic(path, JsonRecords.ToJson(prefs));
    }

    private const long MaxFileBytes = 1L << 20;

    /// <summary>The preferences in <paramref name="bytes"/>, and whether every value there was readable.</summary>
    public static (Preferences prefs, bool clean) Read(byte[] bytes)
    {
        var prefs = new Preferences();
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return (prefs, false); }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text.TrimStart('\uFEFF')); }
        catch (JsonException) { return (prefs, false); }
        using (doc)
        {
            return ReadValues(doc.RootElement, prefs);
        }
    }

    private static (Preferences prefs, bool clean) ReadValues(JsonElement root, Preferences prefs)
    {
        if (root.ValueKind != JsonValueKind.Object) return (prefs, false);
        var clean = true;
        if (root.TryGetProperty(nameof(Preferences.laneKeys), out var lanes))
        {
            var names = lanes.ValueKind == JsonValueKind.Array && lanes.EnumerateArray().All(e => Text(e) != null)
                ? lanes.EnumerateArray().Select(e => Text(e)!).ToArray()
                : null;
            var keys = KeyBindings.Parse(names);
            if (keys.Length == 8 && KeyBindings.AllDistinct(keys)) prefs.laneKeys = names!;
            else clean = false;
        }
        clean &= ReadKey(root, nameof(Preferences.pauseKey), v => prefs.pauseKey = v);
        clean &= ReadKey(root, nameof(Preferences.retryKey), v => prefs.retryKey = v);
        clean &= ReadBool(root, nameof(Preferences.keyboardHoldRelease), v => prefs.keyboardHoldRelease = v);
        clean &= ReadBool(root, nameof(Preferences.hitErrorMeter), v => prefs.hitErrorMeter = v);
        if (root.TryGetProperty(nameof(Preferences.hitSoundVolume), out var vol))
        {
            if (vol.ValueKind == JsonValueKind.Number && vol.TryGetDouble(out var d) && d >= 0 && d <= 1) prefs.hitSoundVolume = (float)d;
            else clean = false;
        }
        // A key bound twice across lanes, pause and retry: the bindings go back to the defaults.
        if (!KeyBindings.AllDistinct(KeyBindings.Slots(prefs)))
        {
            KeyBindings.Reset(prefs);
            clean = false;
        }
        return (prefs, clean);
    }

    private static bool ReadKey(JsonElement root, string name, Action<string> set)
    {
        if (!root.TryGetProperty(name, out var v)) return true;
        if (Text(v) is not { } text || KeyBindings.ParseOne(text) == null) return false;
        set(text);
        return true;
    }

    // The text of a JSON string; none for another value, or for a text escape that is no character (a lone
    // surrogate, "\ud800"), which is only found out when the text is read.
    private static string? Text(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static bool ReadBool(JsonElement root, string name, Action<bool> set)
    {
        if (!root.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        set(v.GetBoolean());
        return true;
    }
}
