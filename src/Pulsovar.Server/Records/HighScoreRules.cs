using System.Text.Json;

namespace Pulsovar.Server.Records;

/// <summary>
/// The game's "HighScore" records: one per player, song and difficulty. The dedupe key makes
/// a repeated create land on the player's existing record, and the score is the value that
/// never goes down.
/// </summary>
internal static class HighScoreRules
{
    public const string ClassName = "HighScore";
    public const int MaxScore = 1_000_000;
    public const int MaxTextLength = 200;
    private static readonly string[] Keys = ["Name", "Id", "Title", "Level", "Score"];
    private static readonly string[] Levels = ["0", "1", "2"];

    /// <summary>The key whose value a record keeps at its maximum; finds sort by it through its own column.</summary>
    public const string KeptKey = "Score";

    /// <summary>The keys whose values make the dedupe key: a find per group groups by them.</summary>
    public const string GroupKeys = "Title,Level";

    public sealed record Checked(string DedupeKey, long Score);

    /// <summary>The record's dedupe key and score, or a status and text saying why it is refused.</summary>
    public static (Checked? ok, int status, string? error) Check(RecordFields fields, string sessionUserName, IReadOnlyCollection<string> titles)
    {
        foreach (var (key, _) in fields.All)
            if (!Keys.Contains(key)) return Refuse($"HighScore has no key \"{key}\"; its keys are Name, Id, Title, Level, Score");
        foreach (var key in Keys)
            if (!fields.TryGet(key, out _)) return Refuse($"HighScore needs the key \"{key}\"");

        if (Text(fields, "Name") is not { } name) return Refuse("\"Name\" must be a text");
        if (name.Length > MaxTextLength) return Refuse($"\"Name\" is longer than {MaxTextLength} characters");
        // The name is shown on everyone's board: a line break or a direction override there would disturb other rows.
        if (Accounts.UserNames.HasHiddenCharacters(name)) return Refuse("\"Name\" contains control or invisible characters");
        if (Text(fields, "Title") is not { } title || title.Length == 0) return Refuse("\"Title\" must be a non-empty text");
        if (title.Length > MaxTextLength) return Refuse($"\"Title\" is longer than {MaxTextLength} characters");
        // Only the game's songs have boards, so one account holds at most three records a song.
        if (!titles.Contains(title)) return Refuse("\"Title\" is not a song of the game");
        if (Text(fields, "Level") is not { } level || !Levels.Contains(level)) return Refuse("\"Level\" must be \"0\", \"1\" or \"2\"");
        fields.TryGet("Score", out var scoreValue);
        if (scoreValue.ValueKind != JsonValueKind.Number || !scoreValue.TryGetInt64(out var score) || score < 0 || score > MaxScore)
            return Refuse($"\"Score\" must be a whole number from 0 to {MaxScore}");
        if (Text(fields, "Id") is not { } id) return Refuse("\"Id\" must be a text");
        if (id != sessionUserName) return (null, 403, "\"Id\" must be the name of the logged-in user");

        return (new Checked(DedupeKey(title, level), score), 0, null);
    }

    /// <summary>The key of one owner's record of a song and level: unique per owner.</summary>
    public static string DedupeKey(string title, string level) => JsonSerializer.Serialize(new[] { title, level });

    /// <summary>The dedupe keys of every song and level, title by title.</summary>
    public static IReadOnlyList<string> AllDedupeKeys(IEnumerable<string> titles) =>
        titles.SelectMany(t => Levels.Select(l => DedupeKey(t, l))).ToList();

    private static string? Text(RecordFields fields, string key) =>
        fields.TryGet(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static (Checked?, int, string?) Refuse(string message) => (null, 400, message);
}

/// <summary>The song titles "HighScore" records may name, and every song-and-level key they make.</summary>
internal sealed class HighScoreTitles(IReadOnlyCollection<string> titles)
{
    public IReadOnlyCollection<string> All { get; } = titles;
    public IReadOnlyList<string> Groups { get; } = HighScoreRules.AllDedupeKeys(titles);
}
