using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>
/// Reads the settings file field by field, so that one value of the wrong type or out of its range costs
/// only that field: it takes its first-run value and is named in <see cref="Unreadable"/>, while every
/// readable value is kept. A number or flag written as a JSON string is read as that number or flag.
/// A missing key still reads as the zero value, as for any record.
/// </summary>
public sealed class SaveDataFile
{
    /// <summary>The record read, or none when the bytes are not a JSON object at all.</summary>
    public SaveData? Record { get; private init; }

    /// <summary>Fields that could not be read (and "text" when the bytes are not UTF-8).</summary>
    public IReadOnlyList<string> Unreadable { get; private init; } = [];

    /// <summary>Fields read from a value of another JSON type (a number written as a string).</summary>
    public IReadOnlyList<string> Converted { get; private init; } = [];

    /// <summary>Whether the file differs from what a save writes in more than missing keys: then it is worth a backup.</summary>
    public bool NeedsBackup => Record == null || Unreadable.Count > 0 || Converted.Count > 0;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static SaveDataFile Read(byte[] bytes)
    {
        var unreadable = new List<string>();
        var converted = new List<string>();
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            // The readable part of a name cut in the middle of a character is still the player's.
            unreadable.Add("text");
            text = Encoding.UTF8.GetString(bytes);
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return new SaveDataFile { Unreadable = unreadable }; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new SaveDataFile { Unreadable = unreadable };
            var firstRun = new SaveData();
            var record = new SaveData();
            foreach (var field in JsonRecords.Fields(typeof(SaveData)))
            {
                if (!doc.RootElement.TryGetProperty(field.Name, out var value))
                {
                    field.SetValue(record, field.FieldType == typeof(string) ? "" : Activator.CreateInstance(field.FieldType));
                    continue;
                }
                if (TryReadFieldSafely(field, value, out var read))
                {
                    field.SetValue(record, read);
                    if (value.ValueKind == JsonValueKind.String && field.FieldType != typeof(string)) converted.Add(field.Name);
                }
                else
                {
                    field.SetValue(record, field.GetValue(firstRun));
                    unreadable.Add(field.Name);
                }
            }
            return new SaveDataFile { Record = record, Unreadable = unreadable, Converted = converted };
        }
    }

    // A text escape that is no character (a lone surrogate, "\ud800") is only found out when the text is read.
    private static bool TryReadFieldSafely(FieldInfo field, JsonElement value, out object? read)
    {
        try { return TryReadField(field, value, out read); }
        catch (InvalidOperationException)
        {
            read = null;
            return false;
        }
    }

    private static bool TryReadField(FieldInfo field, JsonElement value, out object? read)
    {
        read = null;
        var type = field.FieldType;
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) return false;
            read = value.GetString() ?? "";
            return true;
        }
        if (type == typeof(bool))
        {
            bool? flag = value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.String when bool.TryParse(value.GetString()!.Trim(), out var b) => b,
                _ => null,
            };
            read = flag;
            return flag.HasValue;
        }
        if (!TryReadNumber(value, out var number)) return false;
        if (type == typeof(float))
        {
            var f = (float)number;
            if (!float.IsFinite(f) || !InRange(field.Name, f)) return false;
            read = f;
            return true;
        }
        if (type == typeof(int))
        {
            if (number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue) return false;
            var i = (int)number;
            if (!InRange(field.Name, i)) return false;
            read = i;
            return true;
        }
        return false;
    }

    private static bool TryReadNumber(JsonElement value, out double number)
    {
        number = 0;
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetDouble(out number) && double.IsFinite(number);
        return value.ValueKind == JsonValueKind.String
            && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number)
            && double.IsFinite(number);
    }

    // The ranges the game itself keeps: volumes are slider positions, the note speed is held by the
    // options window at 0.5 or more and below 10, and counts never go below zero.
    private static bool InRange(string field, double v) => field switch
    {
        nameof(SaveData.volumeMusic) or nameof(SaveData.volumeSE) or nameof(SaveData.volumeVoice) => v is >= 0 and <= 1,
        nameof(SaveData.highSpeed) => v is >= 0.5 and < 10,
        nameof(SaveData.voicePack) => v is 0 or 1,
        nameof(SaveData.point) or nameof(SaveData.glimtidePlayCount) => v >= 0,
        _ => true,
    };
}
