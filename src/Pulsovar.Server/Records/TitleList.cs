/*
 * Supplies the song titles that score records are checked against, read while the server is being
 * built and before its store is opened. For picks the source, FindDefault searches the disk when
 * none is named, and Load parses the file. A missing, malformed or title-less file throws, which
 * stops the start.
 */
using System.Text.Json;

namespace Pulsovar.Server.Records;

/// <summary>The song titles that "HighScore" records may name.</summary>
internal static class TitleList
{
    public const string DefaultRelative = "content/catalogue.json";

    /// <summary>The titles of a catalogue file (entries with a "title") or of a JSON array of texts.</summary>
    public static HashSet<string> Load(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException(file + ": not a JSON array");
        var titles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            // Entries of another shape give null and are skipped: ["A", {"title":"B"}, 5, ""]
            // loads A and B.
            var title = e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Object when e.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String => t.GetString(),
                _ => null,
            };
            if (!string.IsNullOrEmpty(title)) titles.Add(title);
        }
        if (titles.Count == 0) throw new InvalidDataException(file + ": no titles");
        return titles;
    }

    /// <summary>The content folder's catalogue: PULSOVAR_CONTENT, else the nearest content/catalogue.json above the working or program folder.</summary>
    public static string? FindDefault()
    {
        // A folder named here but lacking catalogue.json is passed over, and the search below goes
        // on.
        var content = Environment.GetEnvironmentVariable("PULSOVAR_CONTENT");
        if (!string.IsNullOrEmpty(content) && File.Exists(Path.Combine(content, "catalogue.json"))) return Path.Combine(content, "catalogue.json");
        // The nearest match wins: from /a/b it tries /a/b, /a, then /, before starting at the
        // program folder.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, DefaultRelative);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>
    /// Titles given directly win over TitlesFile, and a named file that cannot be read throws
    /// instead of falling back to the search.
    /// </summary>
    public static IReadOnlyCollection<string> For(ServerOptions options)
    {
        if (options.Titles != null) return options.Titles;
        var file = options.TitlesFile ?? FindDefault()
            ?? throw new FileNotFoundException($"no title list: {DefaultRelative} not found; name one with --titles FILE");
        return Load(file);
    }
}
