using System.Globalization;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Reads the part of an osu! 8-key chart that the game plays: the uninherited timing points (tempo
/// sections) and the hit objects. The text is cut into lines at line feeds and lines into fields at
/// commas; numbers use the invariant culture. The last line containing "TimingPoints" and the last
/// containing "HitObjects" are the section headers.
/// </summary>
public static class ChartReader
{
    private const string TimingHeader = "TimingPoints";
    private const string HitObjectsHeader = "HitObjects";
    private const int TimingFields = 8;
    private const int HitObjectFields = 6;
    private const int Lanes = 8;
    private const float OsuPlayfieldWidth = 512f;

    /// <summary>
    /// Most hit objects a chart may hold. Each note is a scene object made before the music starts (about a
    /// kilobyte with its components): a million is far past any song, and a file of tens of millions would
    /// take tens of gigabytes before its first frame.
    /// </summary>
    public const int MaxHitObjects = 1_000_000;

    /// <summary>Most tempo sections a chart may hold: each one is a container that every frame moves.</summary>
    public const int MaxTempoSections = 10_000;

    private static readonly string[] LaneTexts = ["32", "96", "160", "224", "288", "352", "416", "480"];

    /// <summary>
    /// The chart in <paramref name="text"/> with <paramref name="timingOffset"/> seconds added to every
    /// note time, or null when it is not a chart the game can play (<see cref="Parse(string, float, out string)"/> says why).
    /// </summary>
    public static ChartData? Parse(string text, float timingOffset) => Parse(text, timingOffset, out _);

    /// <summary>
    /// The chart, or null with <paramref name="reason"/> when a header is missing, no tempo can be read, no
    /// hit object is left, or it holds more hit objects or tempo changes than a play is made of. A line whose numbers do not read is skipped and listed in
    /// <see cref="ChartData.SkippedLines"/>; notes listed out of time order are put in order.
    /// </summary>
    public static ChartData? Parse(string text, float timingOffset, out string reason)
    {
        var all = text.AsSpan();
        if (all.Length > 0 && all[0] == '\uFEFF') all = all[1..];

        if (!FindHeaders(all, out var timingLine, out var hitObjectsLine, out var timingEnd, out var hitObjectsEnd))
        {
            reason = timingLine < 0 ? "no line holds \"" + TimingHeader + "\"" : "no line holds \"" + HitObjectsHeader + "\"";
            return null;
        }

        var chart = new ChartData { TimigIndex = timingLine, HitobjIndex = hitObjectsLine };
        if (timingLine < hitObjectsLine) ReadTimingPoints(all, timingEnd, timingLine + 1, hitObjectsLine - timingLine - 1, chart);
        if (chart.Bpm.Count > MaxTempoSections)
        {
            reason = "more than " + MaxTempoSections.ToString(CultureInfo.InvariantCulture) + " tempo changes";
            return null;
        }
        if (chart.Bpm.Count == 0)
        {
            reason = "no tempo: no uninherited timing point with a positive beat length before the hit objects";
            return null;
        }
        if (!ReadHitObjects(all[hitObjectsEnd..], hitObjectsLine + 1, timingOffset, chart))
        {
            reason = "more than " + MaxHitObjects.ToString(CultureInfo.InvariantCulture) + " hit objects";
            return null;
        }
        if (chart.Notes.Length == 0 && chart.SkippedLines.Count > 0)
        {
            reason = "no hit object line could be read";
            return null;
        }
        reason = "";
        return chart;
    }

    /// <summary>
    /// Lane of a hit object's x text: the eight column texts exactly, another number by the format's
    /// column rule, any other text lane 0.
    /// </summary>
    public static int Lane(ReadOnlySpan<char> x)
    {
        for (var i = 0; i < LaneTexts.Length; i++)
            if (x.SequenceEqual(LaneTexts[i])) return i;
        if (!double.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            return 0;
        return (int)Math.Clamp(Math.Floor(value * Lanes / OsuPlayfieldWidth), 0, Lanes - 1);
    }

    // Walks every line once; a later header line replaces an earlier one. The *End offsets point just past
    // the header line's line feed (or at the end of the text).
    private static bool FindHeaders(ReadOnlySpan<char> all, out int timingLine, out int hitObjectsLine, out int timingEnd, out int hitObjectsEnd)
    {
        timingLine = hitObjectsLine = -1;
        timingEnd = hitObjectsEnd = all.Length;
        var lineNumber = 0;
        var start = 0;
        while (true)
        {
            var rest = all[start..];
            var feed = rest.IndexOf('\n');
            var line = feed < 0 ? rest : rest[..feed];
            var next = feed < 0 ? all.Length : start + feed + 1;
            if (line.Contains(TimingHeader, StringComparison.Ordinal)) { timingLine = lineNumber; timingEnd = next; }
            if (line.Contains(HitObjectsHeader, StringComparison.Ordinal)) { hitObjectsLine = lineNumber; hitObjectsEnd = next; }
            if (feed < 0) break;
            start = next;
            lineNumber++;
        }
        return timingLine >= 0 && hitObjectsLine >= 0;
    }

    private static void ReadTimingPoints(ReadOnlySpan<char> all, int start, int firstLine, int lineCount, ChartData chart)
    {
        var rest = all[start..];
        Span<Range> fields = stackalloc Range[TimingFields];
        for (var n = 0; n < lineCount && !rest.IsEmpty; n++)
        {
            var feed = rest.IndexOf('\n');
            var line = feed < 0 ? rest : rest[..feed];
            rest = feed < 0 ? ReadOnlySpan<char>.Empty : rest[(feed + 1)..];
            if (line.Count(',') != TimingFields - 1) continue;

            line.Split(fields, ',');
            var number = firstLine + n;
            if (!TryInt(line[fields[6]], out var uninherited)) { chart.Skip(number, "uninherited flag"); continue; }
            if (uninherited != 1) continue;
            if (!TryFloat(line[fields[0]], out var time)) { chart.Skip(number, "time"); continue; }
            if (!TryFloat(line[fields[1]], out var beatLength) || beatLength <= 0) { chart.Skip(number, "beat length"); continue; }
            if (chart.Bpm.Count > MaxTempoSections) return;
            chart.Offset.Add(time);
            chart.Bpm.Add(1000f / beatLength * 60f);
        }
    }

    // False when the chart holds more hit objects than a play can be made of.
    private static bool ReadHitObjects(ReadOnlySpan<char> rest, int firstLine, float timingOffset, ChartData chart)
    {
        // One slot a line: the array is the chart's note array as it is whenever every line is a note.
        var notes = new BeatMap[EstimateLines(rest)];
        var count = 0;
        Span<Range> fields = stackalloc Range[HitObjectFields];
        var lastSeconds = double.NegativeInfinity;
        var ordered = true;
        for (var number = firstLine; !rest.IsEmpty; number++)
        {
            var feed = rest.IndexOf('\n');
            var line = feed < 0 ? rest : rest[..feed];
            rest = feed < 0 ? ReadOnlySpan<char>.Empty : rest[(feed + 1)..];
            if (line.Count(',') != HitObjectFields - 1) continue;

            line.Split(fields, ',');
            if (!TryTime(line[fields[2]], out var startMsExact, out var timeMs)) { chart.Skip(number, "time"); continue; }
            if (!TryInt(line[fields[3]], out var objectType)) { chart.Skip(number, "type"); continue; }

            var note = new BeatMap { index = count, lane = Lane(line[fields[0]]) };
            var endMsExact = 0.0;
            if (objectType <= 9)
            {
                note.type = NoteType.Tap;
            }
            else
            {
                if (!TryInt(line[fields[4]], out var hitSound)) { chart.Skip(number, "hit sound"); continue; }
                var extras = line[fields[5]];
                var colon = extras.IndexOf(':');
                var end = colon < 0 ? extras : extras[..colon];
                if (!TryTime(end, out endMsExact, out var endMs)) { chart.Skip(number, "end time"); continue; }
                note.type = hitSound != 0 ? NoteType.Mash : NoteType.Hold;
                note.timeEnd = timingOffset + endMs / 1000f;
            }
            note.time = timingOffset + timeMs / 1000f;
            chart.LastSeconds = Math.Max(chart.LastSeconds, timingOffset + Math.Max(startMsExact, endMsExact) / 1000.0);
            if (note.time < lastSeconds) ordered = false;
            lastSeconds = note.time;
            switch (note.type)
            {
                case NoteType.Tap: chart.NormalNotesNum++; break;
                case NoteType.Mash: chart.MashNotesNum++; break;
                default: chart.LongNotesNum++; break;
            }
            if (count == MaxHitObjects) return false;
            if (count == notes.Length) Array.Resize(ref notes, Math.Min(MaxHitObjects, Math.Max(16, notes.Length * 2)));
            notes[count++] = note;
        }
        if (count != notes.Length) Array.Resize(ref notes, count);
        if (!ordered) PutInTimeOrder(notes);
        chart.Notes = notes;
        return true;
    }

    // Hand-edited or merged charts may list notes out of time order; queueing takes them in array order, so
    // an earlier note listed later would wait behind a later one. Stable, so notes at the same time keep
    // their order; the numbers follow the new order.
    private static void PutInTimeOrder(BeatMap[] notes)
    {
        var sorted = notes.OrderBy(n => n.time).ToArray();
        for (var k = 0; k < sorted.Length; k++)
        {
            sorted[k].index = k;
            notes[k] = sorted[k];
        }
    }

    private static int EstimateLines(ReadOnlySpan<char> text)
    {
        var feeds = text.Count('\n');
        var lines = text.IsEmpty || text[^1] == '\n' ? feeds : feeds + 1;
        return Math.Min(lines, MaxHitObjects);
    }

    // A time in milliseconds read once: exact for the chart's length, and as the float the note keeps, which
    // must be finite too.
    private static bool TryTime(ReadOnlySpan<char> s, out double exact, out float value)
    {
        value = 0f;
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out exact) || !double.IsFinite(exact)) return false;
        value = (float)exact;
        return float.IsFinite(value);
    }

    private static bool TryFloat(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryInt(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
