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

    private static readonly string[] LaneTexts = ["32", "96", "160", "224", "288", "352", "416", "480"];

    /// <summary>
    /// The chart in <paramref name="text"/> with <paramref name="timingOffset"/> seconds added to every
    /// note time, or null when it is not a chart the game can play: a header missing, no tempo, a number
    /// field that does not read as a finite number, or a tempo whose beat length is not positive.
    /// </summary>
    public static ChartData? Parse(string text, float timingOffset)
    {
        var all = text.AsSpan();
        if (all.Length > 0 && all[0] == '\uFEFF') all = all[1..];

        if (!FindHeaders(all, out var timingLine, out var hitObjectsLine, out var timingEnd, out var hitObjectsEnd))
            return null;

        var chart = new ChartData { TimigIndex = timingLine, HitobjIndex = hitObjectsLine };
        if (timingLine < hitObjectsLine && !ReadTimingPoints(all, timingEnd, hitObjectsLine - timingLine - 1, chart))
            return null;
        if (chart.Bpm.Count == 0) return null;
        return ReadHitObjects(all[hitObjectsEnd..], timingOffset, chart) ? chart : null;
    }

    /// <summary>Lane of a hit object's x text: the eight column texts exactly, any other x by the format's column rule.</summary>
    public static bool TryLane(ReadOnlySpan<char> x, out int lane)
    {
        for (var i = 0; i < LaneTexts.Length; i++)
        {
            if (x.SequenceEqual(LaneTexts[i]))
            {
                lane = i;
                return true;
            }
        }
        lane = 0;
        if (!double.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            return false;
        lane = (int)Math.Clamp(Math.Floor(value * Lanes / OsuPlayfieldWidth), 0, Lanes - 1);
        return true;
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

    private static bool ReadTimingPoints(ReadOnlySpan<char> all, int start, int lineCount, ChartData chart)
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
            if (!TryInt(line[fields[6]], out var uninherited)) return false;
            if (uninherited != 1) continue;
            if (!TryFloat(line[fields[0]], out var time) || !TryFloat(line[fields[1]], out var beatLength)) return false;
            if (beatLength <= 0) return false;
            chart.Offset.Add(time);
            chart.Bpm.Add(1000f / beatLength * 60f);
        }
        return true;
    }

    private static bool ReadHitObjects(ReadOnlySpan<char> rest, float timingOffset, ChartData chart)
    {
        var notes = new List<BeatMap>(EstimateLines(rest));
        Span<Range> fields = stackalloc Range[HitObjectFields];
        while (!rest.IsEmpty)
        {
            var feed = rest.IndexOf('\n');
            var line = feed < 0 ? rest : rest[..feed];
            rest = feed < 0 ? ReadOnlySpan<char>.Empty : rest[(feed + 1)..];
            if (line.Count(',') != HitObjectFields - 1) continue;

            line.Split(fields, ',');
            if (!TryLane(line[fields[0]], out var lane)) return false;
            if (!TryFloat(line[fields[2]], out var timeMs) || !TryInt(line[fields[3]], out var objectType)) return false;

            var note = new BeatMap { index = notes.Count, lane = lane };
            if (objectType <= 9)
            {
                note.type = NoteType.Tap;
                chart.NormalNotesNum++;
            }
            else
            {
                if (!TryInt(line[fields[4]], out var hitSound)) return false;
                var extras = line[fields[5]];
                var colon = extras.IndexOf(':');
                if (!TryFloat(colon < 0 ? extras : extras[..colon], out var endMs)) return false;
                note.type = hitSound != 0 ? NoteType.Mash : NoteType.Hold;
                note.timeEnd = timingOffset + endMs / 1000f;
                if (note.type == NoteType.Mash) chart.MashNotesNum++;
                else chart.LongNotesNum++;
            }
            note.time = timingOffset + timeMs / 1000f;
            notes.Add(note);
        }
        chart.Notes = notes.ToArray();
        return true;
    }

    private static int EstimateLines(ReadOnlySpan<char> text) => Math.Min(text.Count('\n') + 1, 1 << 20);

    private static bool TryFloat(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryInt(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
