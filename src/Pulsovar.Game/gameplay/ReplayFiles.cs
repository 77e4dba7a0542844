using System.Globalization;
using System.Text;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The player's replays: one file a play that reached its result, in "Replays/" of the data folder, named
/// by date, song and difficulty. The touch lines follow a header of comments naming the song, the chart's
/// hash, the timing offset and the note speed, so that a chart check plays them back as they were played.
/// </summary>
public static class ReplayFiles
{
    public const string Folder = "Replays";
    private const string OffsetKey = "# offset: ";
    private const string SpeedKey = "# speed: ";
    private const string ChartKey = "# chart sha256: ";

    /// <summary>The header lines for a play of <paramref name="request"/>.</summary>
    public static string Header(PlayRequest request)
    {
        var inv = CultureInfo.InvariantCulture;
        return "# song: " + OneLine(request.Title) + " level " + request.Level.ToString(inv) + "\n" +
               ChartKey + request.ChartHash + "\n" +
               OffsetKey + request.TimingOffset.ToString("R", inv) + "\n" +
               SpeedKey + request.HighSpeed.ToString("R", inv) + "\n";
    }

    /// <summary>"20261224-013005 Neon Causeway 2.txt": the date and time of the play, the song with characters a file name cannot hold replaced, the difficulty.</summary>
    public static string FileName(DateTime when, string title, int level)
    {
        var safe = new StringBuilder(title.Length);
        var invalid = Path.GetInvalidFileNameChars();
        foreach (var c in title) safe.Append(char.IsControl(c) || Array.IndexOf(invalid, c) >= 0 || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '_' : c);
        var name = safe.ToString().Trim().TrimStart('.');
        if (name.Length > 80) name = name[..80];
        if (name.Length == 0) name = "chart";
        return when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + " " + name + " " + level.ToString(CultureInfo.InvariantCulture) + ".txt";
    }

    /// <summary>Writes a replay into the data folder's replays; its path, or null (logged) when it could not be written.</summary>
    public static string? Save(string dataFolder, PlayRequest request, string touches, DateTime when)
    {
        var folder = Path.Combine(dataFolder, Folder);
        Storage.CreateDirectory(folder);
        var name = FileName(when, request.Title, request.Level);
        var path = Path.Combine(folder, name);
        for (var n = 2; Storage.Exists(path) && n < 1000; n++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + " (" + n.ToString(CultureInfo.InvariantCulture) + ").txt");
        if (!Storage.WriteAllTextAtomic(path, Header(request) + touches)) return null;
        Log.Write("replay kept: " + Path.Combine(Folder, Path.GetFileName(path)));
        return path;
    }

    /// <summary>The offset, note speed and chart hash a replay's header names (each null when it names none).</summary>
    public static (float? offset, float? speed, string? chartHash) ReadHeader(string replay)
    {
        float? offset = null, speed = null;
        string? chart = null;
        // The header is the comments before the first event: the lines after it are not looked at.
        var rest = replay.AsSpan();
        while (!rest.IsEmpty)
        {
            var feed = rest.IndexOf('\n');
            var line = (feed < 0 ? rest : rest[..feed]).Trim().ToString();
            rest = feed < 0 ? ReadOnlySpan<char>.Empty : rest[(feed + 1)..];
            if (line.Length > 0 && !line.StartsWith('#')) break;
            if (line.StartsWith(OffsetKey, StringComparison.Ordinal) && TryFinite(line[OffsetKey.Length..], out var o)) offset = o;
            else if (line.StartsWith(SpeedKey, StringComparison.Ordinal) && TryFinite(line[SpeedKey.Length..], out var s)) speed = s;
            else if (line.StartsWith(ChartKey, StringComparison.Ordinal)) chart = line[ChartKey.Length..].Trim();
        }
        return (offset, speed, chart);
    }

    private static bool TryFinite(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
}
