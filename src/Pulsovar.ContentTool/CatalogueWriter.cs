using System.Text;
using System.Text.Json;
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool;

/// <summary>One catalogue record as the song select scene reads it.</summary>
public sealed record CatalogueEntry(SongInfo Info, int[] Levels, int Bpm, int MinBpm, string DownloadUrl);

/// <summary>
/// Writes catalogue.json: an array of song records whose keys are the song entry's field names in
/// their declared order (number, level, rank, highScore, bpm, minBpm, chartDesigner, title,
/// artwork, feat, startTime, dowloadURL).
/// </summary>
public static class CatalogueWriter
{
    public static string Write(IEnumerable<CatalogueEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var e in entries.OrderBy(e => e.Info.Number))
            {
                json.WriteStartObject();
                json.WriteNumber("number", e.Info.Number);
                WriteInts(json, "level", e.Levels);
                WriteInts(json, "rank", [0, 0, 0]);
                WriteInts(json, "highScore", [0, 0, 0]);
                json.WriteNumber("bpm", e.Bpm);
                json.WriteNumber("minBpm", e.MinBpm);
                json.WriteString("chartDesigner", e.Info.ChartDesigner);
                json.WriteString("title", e.Info.Title);
                json.WriteString("artwork", e.Info.Artwork);
                json.WriteString("feat", e.Info.Feat);
                json.WriteNumber("startTime", (float)e.Info.PreviewStart);
                json.WriteString("dowloadURL", e.DownloadUrl);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static void WriteInts(Utf8JsonWriter json, string name, int[] values)
    {
        json.WriteStartArray(name);
        foreach (int v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    public static CatalogueEntry Entry(Song song, int[] levels)
    {
        int max = (int)song.Tempo.MaxBpm;
        int min = (int)song.Tempo.MinBpm;
        return new CatalogueEntry(song.Info, levels, max, min == max ? 0 : min, SongLibrary.DownloadUrl(song.Info));
    }
}
