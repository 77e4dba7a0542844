/*
 * Covers the first and last steps of making a chart: placing mash notes on risers, and giving each
 * accepted pick a lane. AssignLanes walks the picks in time order, because the arrays that say
 * when a lane is free only make sense that way. For each pick PreferredLane proposes a lane from
 * its role or pitch, and ChooseOuterLane or ChooseInnerLane settles on a free one. Outer picks use
 * lanes 0 and 7, the others 1 to 6, and a pick that finds no lane is left out of the chart.
 */
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool.Charts;

public static partial class ChartGenerator
{
    /// <summary>
    /// Mash notes ride on the risers: each starts on a drum hit (usually the snare roll) at most
    /// three seconds before the riser ends, and ends with it. They are spread over the song.
    /// </summary>
    private static List<Pick> ChooseMashes(Song song, IReadOnlyList<SongEvent> events, ChartProfile profile)
    {
        var result = new List<Pick>();
        if (profile.MaxMashes == 0) return result;
        var risers = events.Where(e => e.Role == Role.Riser && e.Duration >= 1.3).ToList();
        if (risers.Count > profile.MaxMashes)
        {
            // Keep risers spread evenly across the song rather than the first few.
            risers = Enumerable.Range(0, profile.MaxMashes)
                .Select(k => risers[(int)Math.Round(k * (risers.Count - 1) / (double)Math.Max(1, profile.MaxMashes - 1))])
                .Distinct().ToList();
        }
        foreach (var riser in risers)
        {
            double end = riser.Time + riser.Duration;
            // The start lies at least 1.2 seconds before the end, which keeps the mash above
            // ChartRules.MinMashMs. The cast to a nullable makes "no hit found" come back as null,
            // so the riser's own start is used; the 1.3 second filter above keeps that long enough
            // too.
            var start = events
                .Where(e => e.Role is Role.Snare or Role.Kick or Role.Clap && e.Time >= Math.Max(riser.Time, end - 3.2) && e.Time <= end - 1.2)
                .Select(e => (SongEvent?)e)
                .FirstOrDefault() ?? riser;
            if (start.Time < EarliestNote) continue;
            result.Add(new Pick(start, 100, NoteKind.Mash, outer: false, end));
        }
        return result;
    }

    private static IReadOnlyList<ChartNote> AssignLanes(Song song, List<Pick> picks, ChartProfile profile, int difficulty)
    {
        // Ranges come from the whole song rather than the picks, so dropping notes for a
        // difficulty does not shift how pitch maps to lanes.
        var pitchRanges = song.Events()
            .GroupBy(e => e.Role)
            .ToDictionary(g => g.Key, g => (Low: g.Min(e => e.Pitch), High: g.Max(e => e.Pitch)));
        var laneFreeAtMs = new int[8];
        // Half of int.MinValue means "long ago" while t - lastTapMs still fits in an int; the full
        // value would overflow and look like a recent tap.
        var lastTapMs = Enumerable.Repeat(int.MinValue / 2, 8).ToArray();
        var notes = new List<ChartNote>();
        var alternation = new Dictionary<string, int>();
        int previousLane = 3;

        foreach (var group in picks.GroupBy(p => p.TimeMs).OrderBy(g => g.Key))
        {
            var used = new HashSet<int>();
            // Long notes choose first, since they cannot fall back on a recently tapped lane as
            // taps can.
            foreach (var pick in group.OrderBy(p => p.Kind == NoteKind.Tap ? 1 : 0).ThenByDescending(p => p.Priority))
            {
                int t = pick.TimeMs;
                int preferred = PreferredLane(pick, pitchRanges, alternation, previousLane);
                int lane = pick.Outer
                    ? ChooseOuterLane(preferred, used, laneFreeAtMs, t)
                    : ChooseInnerLane(preferred, used, laneFreeAtMs, lastTapMs, t, (int)(profile.JackGap * 1000), pick.Kind != NoteKind.Tap);
                if (lane < 0) continue;
                int end = pick.Kind == NoteKind.Tap ? 0 : (int)Math.Round(pick.End * 1000);
                notes.Add(new ChartNote(t, end, lane, pick.Kind));
                used.Add(lane);
                // A tap blocks its lane for its own millisecond only, a long note until its end
                // plus the rest time. ChartRules.Check applies the same rule, so change both
                // together.
                laneFreeAtMs[lane] = pick.Kind == NoteKind.Tap ? t + 1 : end + ChartRules.LaneRestMs;
                lastTapMs[lane] = pick.Kind == NoteKind.Tap ? t : end;
                if (!pick.Outer) previousLane = lane;
            }
        }
        // Notes of a chord were added by kind and priority; sorting puts them in lane order and
        // keeps the times ascending, as Check demands.
        notes.Sort((a, b) => a.TimeMs != b.TimeMs ? a.TimeMs.CompareTo(b.TimeMs) : a.Lane.CompareTo(b.Lane));
        return notes;
    }

    /// <summary>
    /// Each call that alternates moves a counter on, even if the pick then finds no lane.
    /// </summary>
    private static int PreferredLane(Pick pick, Dictionary<Role, (double Low, double High)> ranges,
        Dictionary<string, int> alternation, int previousLane)
    {
        var e = pick.Source;
        if (pick.Outer) return Alternate(alternation, "outer", 0, 7);
        if (pick.Kind == NoteKind.Mash) return Alternate(alternation, "mash", 3, 4);
        switch (e.Role)
        {
            case Role.Kick: return Alternate(alternation, "kick", 3, 2);
            case Role.Snare or Role.Clap: return Alternate(alternation, "snare", 4, 5);
            case Role.HatClosed or Role.HatOpen: return Alternate(alternation, "hat", 6, 1);
            // Bass lines repeat a root for bars on end; stepping across lanes 1 to 3 keeps them from jacking one lane.
            case Role.Bass: return 1 + (ByPitch(e.Pitch, ranges[e.Role], 3) + Alternate(alternation, "bass", 0, 1)) % 3;
        }
        if (!ranges.TryGetValue(e.Role, out var range)) return previousLane;
        return 1 + ByPitch(e.Pitch, range, 6);
    }

    private static int ByPitch(double pitch, (double Low, double High) range, int lanes)
    {
        double span = Math.Max(1, range.High - range.Low);
        // The factor 0.999 keeps the highest pitch in the last lane: for a range of 60 to 72 over
        // 6 lanes, pitch 72 gives 5.994, so 5. A role with a single pitch gets a span of 1 and
        // index 0.
        return Math.Clamp((int)Math.Floor((pitch - range.Low) / span * lanes * 0.999), 0, lanes - 1);
    }

    private static int Alternate(Dictionary<string, int> state, string key, int first, int second)
    {
        int count = state.GetValueOrDefault(key);
        state[key] = count + 1;
        return count % 2 == 0 ? first : second;
    }

    private static int ChooseOuterLane(int preferred, HashSet<int> used, int[] laneFreeAtMs, int t)
    {
        // 7 - preferred is the opposite outer lane, tried when the preferred one is taken.
        foreach (int lane in new[] { preferred, 7 - preferred })
            if (!used.Contains(lane) && laneFreeAtMs[lane] <= t) return lane;
        return -1;
    }

    /// <summary>Nearest free inner lane to the preferred one; a lane tapped very recently is a last resort.</summary>
    private static int ChooseInnerLane(int preferred, HashSet<int> used, int[] laneFreeAtMs, int[] lastTapMs,
        int t, int jackGapMs, bool isLong)
    {
        int fallback = -1;
        for (int distance = 0; distance < 6; distance++)
        {
            // The lower lane is tried first at equal distance: from 3 the order is 3, 2, 4, 1, 5,
            // 6.
            foreach (int lane in new[] { preferred - distance, preferred + distance })
            {
                if (lane is < 1 or > 6 || used.Contains(lane) || laneFreeAtMs[lane] > t) continue;
                bool jack = t - lastTapMs[lane] < jackGapMs;
                if (!jack) return lane;
                // Keeps the nearest recently tapped lane, used only if no better one turns up. A
                // long note gets -1 instead and is dropped.
                if (fallback < 0 && !isLong) fallback = lane;
            }
        }
        return fallback;
    }
}
