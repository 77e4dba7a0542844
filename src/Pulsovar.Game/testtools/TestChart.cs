using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// A chart as the chart test player and the lane prototype read it: every timing point of 8 fields
/// (tempo changes and inherited points alike), and one record per hit object line of 6 fields. The
/// record count follows the line count after the hit objects header, as a chart editor writes it; a
/// chart with more hit objects than that (no final line break) keeps every one of them.
/// </summary>
public sealed class TestChart
{
    /// <summary>The text that stands for a chart file that cannot be read: it holds no sections and so no notes.</summary>
    public const string Placeholder = "C#あ\n";

    /// <summary>Larger files are not charts an author edits by hand; reading them would stall the frame.</summary>
    public const long MaxFileBytes = 16 << 20;

    private const int TimingFields = 8;
    private const int HitObjectFields = 6;
    private const int InitialTimingSlots = 10;

    public float[] bpm = new float[InitialTimingSlots];
    public float[] bpmChangeTime = new float[InitialTimingSlots];
    public int timingCount;
    public int timigIndex;
    public int hitobjIndex;
    public int maxNotes;
    public TestNote[] notes = [];

    /// <summary>How many leading records of <see cref="notes"/> a hit object line filled; the rest stay empty.</summary>
    public int filled;

    public int normalNotesNum;
    public int longNotesNum;
    public int mashNotesNum;

    /// <summary>The file named by the chart's "AudioFilename:" line, or empty.</summary>
    public string audioFilename = "";

    /// <summary>
    /// The chart file's text: the whole file as strict UTF-8 (a leading byte order mark dropped), or the
    /// placeholder with one log line when it cannot be read for any reason.
    /// </summary>
    public static string ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new IOException(Directory.Exists(path) ? "is a folder" : "not found");
            if (info.Length > MaxFileBytes)
                throw new IOException("larger than " + (MaxFileBytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB");
            // Bounded again while reading: a link to a device or a pipe has no length to check beforehand.
            var bytes = Storage.TryReadAllBytes(path, MaxFileBytes, out var error, out var tooLarge)
                ?? throw new IOException(tooLarge ? "larger than " + (MaxFileBytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB" : error);
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException or NotSupportedException)
        {
            Log.Write("chart unreadable: " + path + ": " + (e is DecoderFallbackException ? "not UTF-8 text" : e.Message));
            return Placeholder;
        }
    }

    /// <summary>Reads a chart text; <paramref name="log"/>, when given, receives a line per timing point and per note.</summary>
    public static TestChart Read(string text, Action<string>? log = null)
    {
        var chart = new TestChart();
        var lines = text.Split('\n');
        var hasHitObjects = false;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Contains("TimingPoints", StringComparison.Ordinal)) chart.timigIndex = i;
            if (lines[i].Contains("HitObjects", StringComparison.Ordinal))
            {
                chart.hitobjIndex = i;
                hasHitObjects = true;
            }
            if (chart.audioFilename.Length == 0 && lines[i].StartsWith("AudioFilename:", StringComparison.Ordinal))
                chart.audioFilename = lines[i]["AudioFilename:".Length..].Trim();
        }

        for (var i = chart.timigIndex + 1; i < chart.hitobjIndex; i++) chart.ReadTimingPoint(lines[i], log);

        chart.maxNotes = Math.Max(0, lines.Length - chart.hitobjIndex - 2);
        var found = new List<TestNote>(Math.Min(chart.maxNotes, 1 << 16));
        var skipped = 0;
        if (hasHitObjects)
        {
            for (var i = chart.hitobjIndex + 1; i < lines.Length; i++)
            {
                var fields = lines[i].Split(',');
                if (fields.Length != HitObjectFields) continue;
                if (TryNote(fields, out var note)) found.Add(note);
                else skipped++;
            }
        }
        else
        {
            log?.Invoke("no HitObjects section: the chart has no notes");
        }
        chart.maxNotes = Math.Max(chart.maxNotes, found.Count);
        log?.Invoke(chart.maxNotes.ToString(CultureInfo.InvariantCulture));
        chart.notes = new TestNote[chart.maxNotes];
        for (var k = 0; k < found.Count; k++)
        {
            var note = found[k];
            chart.notes[k] = note;
            if (note.type == NoteType.Tap) chart.normalNotesNum++;
            else if (note.type == NoteType.Hold) chart.longNotesNum++;
            else chart.mashNotesNum++;
            log?.Invoke("Count:" + F(k) + ",  time:" + F(note.time) + "  ,type:" + F(note.type) + "  ,lane:" + F(note.lane) + "  ,end:" + F(note.timeEnd));
        }
        chart.filled = found.Count;
        if (skipped > 0) log?.Invoke(F(skipped) + " hit object lines skipped: a number field does not read as a number");
        return chart;
    }

    private void ReadTimingPoint(string line, Action<string>? log)
    {
        var fields = line.Split(',');
        if (fields.Length != TimingFields) return;
        if (!TryFloat(fields[0], out var time) || !TryFloat(fields[1], out var beatLength)) return;
        if (timingCount == bpm.Length)
        {
            Array.Resize(ref bpm, bpm.Length * 2);
            Array.Resize(ref bpmChangeTime, bpmChangeTime.Length * 2);
        }
        bpmChangeTime[timingCount] = time;
        bpm[timingCount] = 1000f / beatLength * 60f;
        log?.Invoke("Count:" + F(timingCount) + ", time:" + F(time) + ", bpm" + F(bpm[timingCount]));
        timingCount++;
    }

    private static bool TryNote(string[] fields, out TestNote note)
    {
        note = default;
        if (!TryFloat(fields[2], out var timeMs) || !int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var objectType))
            return false;
        var lane = ChartReader.Lane(fields[0]);
        var type = NoteType.Tap;
        var endMs = 0f;
        if (objectType > 9)
        {
            var extras = fields[5];
            var colon = extras.IndexOf(':');
            if (!int.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hitSound)
                || !TryFloat(colon < 0 ? extras : extras[..colon], out endMs))
                return false;
            type = hitSound != 0 ? NoteType.Mash : NoteType.Hold;
        }
        note = new TestNote(timeMs / 1000f, endMs / 1000f, lane, type);
        return true;
    }

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(int v) => v.ToString(CultureInfo.InvariantCulture);
}
