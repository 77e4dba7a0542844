using System.Globalization;
using System.Text.Json;
using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>The song catalogue of the content folder ("catalogue.json": an array of catalogue entries), in song number order.</summary>
public static class Catalogue
{
    public const string Resource = "catalogue";

    /// <summary>The entries, or none with a log line when the file is missing or unreadable.</summary>
    public static List<MusicInfomation> Load()
    {
        var text = Resources.LoadText(Resource);
        if (text == null)
        {
            Log.Write("catalogue missing: " + Resource);
            return new List<MusicInfomation>();
        }
        return Parse(text);
    }

    /// <summary>
    /// The entries of a catalogue text. An entry without a title is left out; one whose number has no slot in
    /// the best-score table, or whose number an earlier entry has, is refused with a log line, since it would
    /// have no best score of its own.
    /// </summary>
    public static List<MusicInfomation> Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
            var songs = new List<MusicInfomation>();
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                if (JsonRecords.TryFromJson<MusicInfomation>(entry.GetRawText()) is not { } song || song.title.Length == 0) continue;
                var number = song.number.ToString(CultureInfo.InvariantCulture);
                if (song.number is < 0 or >= HighScoreSystem.maxMusic)
                    Log.Write("catalogue: song \"" + song.title + "\" refused, number " + number + " is outside 0 to " +
                              (HighScoreSystem.maxMusic - 1).ToString(CultureInfo.InvariantCulture));
                else if (songs.Find(s => s.number == song.number) is { } first)
                    Log.Write("catalogue: song \"" + song.title + "\" refused, number " + number + " is already \"" + first.title + "\"");
                else songs.Add(song);
            }
            songs.Sort((a, b) => a.number.CompareTo(b.number));
            return songs;
        }
        catch (JsonException e)
        {
            Log.Write("catalogue unreadable: " + e.Message);
            return new List<MusicInfomation>();
        }
    }
}
