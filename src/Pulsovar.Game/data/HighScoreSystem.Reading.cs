using System.Text;
using System.Text.Json;
using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

public sealed partial class HighScoreSystem
{
    private static bool unreadable;

    /// <summary>What a file's text gave: the table (none for an empty file) and whether it had to be mended.</summary>
    public readonly record struct ReadResult(HighScoreData? Table, bool Mended);

    // An empty file is no table; anything else that is not exactly three arrays of 20 scores is mended: every
    // readable value is kept, arrays padded with 0 to 20, values clamped to 0 … 1,000,000, and the file as it
    // was is kept beside it before anything can replace it.
    private static HighScoreData? Read(string path)
    {
        var bytes = Storage.TryReadAllBytes(path, MaxFileBytes, out var error, out var tooLarge);
        if (bytes == null)
        {
            // Far too large to be a table: kept aside, and the table starts empty.
            if (tooLarge && Storage.KeepUnreadableCopy(path) is { } kept)
            {
                Log.Write("high score file mended; the file as it was is kept as " + kept);
                return new HighScoreData();
            }
            // What could not be read (nor kept) is not written over in this run either.
            unreadable = true;
            Log.Write("high score file not readable, best scores of this run stay unsaved: " + error);
            return null;
        }
        var result = Parse(bytes);
        if (result.Mended)
        {
            Log.Write(Storage.KeepUnreadableCopy(path) is { } backup
                ? "high score file mended; the file as it was is kept as " + backup
                : "high score file mended; the file as it was could not be kept");
        }
        return result.Table;
    }

    /// <summary>The table in a file's bytes, mended where it is not well formed.</summary>
    public static ReadResult Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        if (IsBlank(bytes)) return new ReadResult(null, false);
        var found = new List<int>?[3];
        var mended = false;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return new ReadResult(new HighScoreData(), true);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = Array.IndexOf(Keys, reader.GetString());
                reader.Read();
                if (key < 0 || reader.TokenType != JsonTokenType.StartArray || found[key] != null)
                {
                    mended |= key >= 0;
                    reader.Skip();
                    continue;
                }
                var values = found[key] = new List<int>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    mended |= !ReadScore(ref reader, out var score);
                    values.Add(score);
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) mended = true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Cut short or garbled (a key that is not UTF-8 is only found out when it is read): what was read
            // before the fault is kept.
            mended = true;
        }
        var table = new HighScoreData();
        for (var k = 0; k < Keys.Length; k++)
        {
            var values = found[k];
            if (values == null || values.Count != maxMusic) mended = true;
            var target = table.ForLevel(k);
            for (var i = 0; values != null && i < values.Count && i < maxMusic; i++) target[i] = values[i];
        }
        return new ReadResult(table, mended);
    }

    // Three arrays of twenty scores take under a kilobyte.
    private const long MaxFileBytes = 1L << 20;

    private static readonly string[] Keys = [nameof(HighScoreData.highScoreEasy), nameof(HighScoreData.highScoreNormal), nameof(HighScoreData.highScoreHard)];

    // True when the value was a score as written; otherwise the score is what could be read of it.
    private static bool ReadScore(ref Utf8JsonReader reader, out int score)
    {
        score = 0;
        if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
        {
            reader.Skip();
            return false;
        }
        if (reader.TokenType != JsonTokenType.Number) return false;
        if (reader.TryGetInt32(out var whole) && whole is >= 0 and <= MaxScore)
        {
            score = whole;
            return true;
        }
        score = (int)Math.Clamp(Math.Truncate(reader.GetDouble()), 0, MaxScore);
        return false;
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}
