using System.Text.Json;
using Pulsovar.Engine;

namespace Pulsovar.Game.SongSelect;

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
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
            var songs = new List<MusicInfomation>();
            foreach (var entry in doc.RootElement.EnumerateArray())
                if (JsonRecords.TryFromJson<MusicInfomation>(entry.GetRawText()) is { } song && song.title.Length > 0)
                    songs.Add(song);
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
