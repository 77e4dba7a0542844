/*
 * Chooses the notes of a chart greedily. Generate places the mashes first and closes the time
 * around them, then takes Candidates from highest priority to lowest and keeps each one that
 * FitsSpacing allows beside those already kept. MaybeHold may turn a kept tap into a hold, and
 * AssignLanes finally gives out lanes. The accepted list and the acceptedTimes index hold the same
 * Pick objects, so a pick must be added to both.
 */
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool.Charts;

/// <summary>
/// Makes a chart from a song's own events: every note starts on an onset of the music. Notes are
/// picked by how much the difficulty wants them (role, beat strength, loudness) under a minimum
/// spacing; then lanes are given by pitch and instrument, so tunes move across the lanes.
/// </summary>
public static partial class ChartGenerator
{
    /// <summary>No note before this point, so the player has a moment once the music starts.</summary>
    private const double EarliestNote = 1.2;

    /// <summary>
    /// Times are in seconds, and End stays 0 for a tap. Kind and End can change because MaybeHold
    /// upgrades a pick in place. TimeMs is the rounded key for chords: onsets that round to the
    /// same millisecond count as simultaneous.
    /// </summary>
    private sealed class Pick(SongEvent source, double priority, NoteKind kind, bool outer, double end)
    {
        public SongEvent Source { get; } = source;
        public double Priority { get; } = priority;
        public NoteKind Kind { get; set; } = kind;
        public bool Outer { get; } = outer;
        public double End { get; set; } = end;
        public int TimeMs => (int)Math.Round(Source.Time * 1000);
    }

    public static IReadOnlyList<ChartNote> Generate(Song song, int difficulty)
    {
        var profile = ChartProfile.ByDifficulty[difficulty];
        var events = song.Events();
        // MaybeHold stops at the first onset that fits, so these must be ascending. They include
        // onsets of roles that get no notes.
        var onsets = events.Select(e => e.Time).Distinct().Order().ToArray();
        var mashes = ChooseMashes(song, events, profile);
        // A mash from 10.0 to 13.0 closes 9.7 to 13.35 to other notes, giving the player time to
        // get in and out of the rubbing.
        var zones = mashes.Select(m => (Start: m.Source.Time - 0.3, End: m.End + 0.35)).ToList();
        var accepted = new List<Pick>(mashes);
        var acceptedTimes = new SortedDictionary<int, List<Pick>>();
        foreach (var m in mashes) Register(acceptedTimes, m);

        // Since an accepted note is not removed in this loop, the order decides who wins a crowded
        // spot; on equal priority the earlier note does.
        foreach (var candidate in Candidates(song, events, difficulty).OrderByDescending(c => c.Priority).ThenBy(c => c.Source.Time))
        {
            double t = candidate.Source.Time;
            if (t < EarliestNote || zones.Any(z => t >= z.Start && t <= z.End)) continue;
            double baseGap = difficulty == Difficulty.Hard ? song.Info.HardGap : profile.MinGap;
            // Sections with energy below 0.5 need half as much space again: on Normal 0.24 becomes
            // 0.36 seconds.
            double gap = baseGap * (EnergyAt(song, t) < 0.5 ? 1.5 : 1.0);
            if (!FitsSpacing(acceptedTimes, candidate, gap, profile, difficulty, song)) continue;
            // Must run after the spacing test and before the pick is added, so that the pick is
            // not counted among the holds it is compared with.
            MaybeHold(candidate, accepted, profile, zones, onsets);
            // A pad swell is charted only as a hold; its onset alone is too soft to tap to.
            if (candidate.Source.Role == Role.Pad && candidate.Kind != NoteKind.Hold) continue;
            accepted.Add(candidate);
            Register(acceptedTimes, candidate);
        }
        return AssignLanes(song, accepted, profile, difficulty);
    }

    private static IEnumerable<Pick> Candidates(Song song, IReadOnlyList<SongEvent> events, int difficulty)
    {
        foreach (var e in events)
        {
            double beat = song.Tempo.BeatAt(e.Time);
            // The small nudge makes a beat computed as 3.9999999 count as 4. The fraction then
            // comes out slightly negative and is set to 0.
            double fraction = beat - Math.Floor(beat + 1e-6);
            if (fraction < 0) fraction = 0;
            // On the beat scores 1, halfway 0.5, on a quarter of a beat 0 and elsewhere -0.4. A
            // Normal lead on the beat with velocity 0.5 thus gets 4 + 1 + 0.3 = 5.3.
            double strength = fraction < 0.01 || fraction > 0.99 ? 1.0
                : Math.Abs(fraction - 0.5) < 0.01 ? 0.5
                : Math.Abs(fraction - 0.25) < 0.01 || Math.Abs(fraction - 0.75) < 0.01 ? 0.0 : -0.4;
            if (difficulty == Difficulty.Easy && strength < 0.5) continue;
            int beatInBar = (int)Math.Floor(beat + 1e-6) % song.BeatsPerBar;
            int bar = (int)Math.Floor((beat + 1e-6) / song.BeatsPerBar);
            double loud = 0.6 * e.Velocity;

            if (OuterCandidate(e, difficulty, bar, beatInBar, strength))
            {
                // Starting from 10 puts outer notes ahead of inner ones, whose weight and strength
                // add up to 6 at most, so they are placed before inner notes fill the space.
                yield return new Pick(e, 10 + loud, NoteKind.Tap, outer: true, 0);
                continue;
            }
            double weight = ChartProfile.RoleWeight(e.Role, difficulty);
            if (weight <= 0) continue;
            yield return new Pick(e, weight + strength + loud, NoteKind.Tap, outer: false, 0);
        }
    }

    /// <summary>
    /// Only events on a beat qualify. Bars and beats count from 0, so a loud snare or clap on the
    /// fourth beat is taken in bars 1, 3, 5 on Hard and in bars 3, 7, 11 on Normal.
    /// </summary>
    private static bool OuterCandidate(SongEvent e, int difficulty, int bar, int beatInBar, double strength)
    {
        if (difficulty == Difficulty.Easy || strength < 1.0) return false;
        if (e.Role == Role.Cymbal) return true;
        bool backbeat = e.Role is Role.Snare or Role.Clap && beatInBar == 3 && e.Velocity >= 0.8;
        return difficulty == Difficulty.Hard ? backbeat && bar % 2 == 1 : backbeat && bar % 4 == 3;
    }

    private static void Register(SortedDictionary<int, List<Pick>> times, Pick pick)
    {
        if (!times.TryGetValue(pick.TimeMs, out var list)) times[pick.TimeMs] = list = [];
        list.Add(pick);
    }

    private static bool FitsSpacing(SortedDictionary<int, List<Pick>> times, Pick candidate, double gap,
        ChartProfile profile, int difficulty, Song song)
    {
        int t = candidate.TimeMs;
        // A pick that joins an occupied time follows the chord rules alone; the note already there
        // has passed the gap test for that time.
        if (times.TryGetValue(t, out var same))
        {
            // Nothing joins a mash, and one role cannot give two notes on the same side, so two
            // lead notes struck together become one.
            if (same.Any(p => p.Kind == NoteKind.Mash || p.Source.Role == candidate.Source.Role && p.Outer == candidate.Outer)) return false;
            int inner = same.Count(p => !p.Outer);
            int outer = same.Count(p => p.Outer);
            int totalMax = difficulty == Difficulty.Hard ? 3 : 2;
            // Easy has single notes except where a section starts, which may carry two.
            if (difficulty == Difficulty.Easy && !IsSectionStart(song, candidate.Source.Time)) totalMax = 1;
            if (inner + outer >= totalMax) return false;
            if (candidate.Outer) return outer == 0;
            // Normal keeps its two-note chords to the strong beats of the bar.
            if (difficulty == Difficulty.Normal && !OnStrongBeat(song, candidate.Source.Time)) return false;
            if (difficulty == Difficulty.Hard && !OnBeat(song, candidate.Source.Time)) return false;
            // The extra 1 lets Easy reach its pair at a section start. The priority floor keeps
            // weak roles out of chords: a Normal hat on the beat with velocity 1 reaches only 2.
            return inner < profile.InnerChordMax + (difficulty == Difficulty.Easy ? 1 : 0) && candidate.Priority >= 3.5;
        }
        int gapMs = (int)Math.Round(gap * 1000);
        int outerGapMs = (int)Math.Round(profile.OuterGap * 1000);
        foreach (var (time, picks) in times)
        {
            // Keys come in ascending order, so entries before the window are skipped and the first
            // one past it ends the search. The window uses the larger gap because both are tested
            // inside.
            if (time <= t - Math.Max(gapMs, outerGapMs)) continue;
            if (time >= t + Math.Max(gapMs, outerGapMs)) break;
            int distance = Math.Abs(time - t);
            if (distance < gapMs) return false;
            if (candidate.Outer && picks.Any(p => p.Outer) && distance < outerGapMs) return false;
        }
        return true;
    }

    private static bool OnBeat(Song song, double time)
    {
        double beat = song.Tempo.BeatAt(time);
        return Math.Abs(beat - Math.Round(beat)) < 0.01;
    }

    private static bool OnStrongBeat(Song song, double time)
    {
        double beat = song.Tempo.BeatAt(time);
        // inBar counts beats from the bar line, so 0 and 2 are the first and third beats.
        double inBar = beat - Math.Floor(beat / song.BeatsPerBar + 1e-9) * song.BeatsPerBar;
        return Math.Abs(inBar) < 0.01 || Math.Abs(inBar - 2) < 0.01;
    }

    private static bool IsSectionStart(Song song, double time) =>
        song.Sections.Any(s => Math.Abs(song.Tempo.SecondsAt(s.StartBar * song.BeatsPerBar) - time) < 0.002);

    private static double EnergyAt(Song song, double time)
    {
        double beat = song.Tempo.BeatAt(time);
        // Each section includes its start and excludes its end, so a note on the boundary belongs
        // to the later one. Outside all sections the energy is 1, which leaves the gap unwidened.
        foreach (var s in song.Sections)
            if (beat >= s.StartBar * song.BeatsPerBar - 1e-6 && beat < (s.StartBar + s.Bars) * song.BeatsPerBar - 1e-6)
                return s.Energy;
        return 1.0;
    }

    /// <summary>
    /// Turns a long melodic note into a hold when the difficulty has room for one there. The end is
    /// a fresh touch, so it is moved onto the first onset at or just after the note's release.
    /// </summary>
    private static void MaybeHold(Pick candidate, List<Pick> accepted, ChartProfile profile,
        List<(double Start, double End)> zones, double[] onsets)
    {
        var e = candidate.Source;
        if (candidate.Outer || e.Role is not (Role.Lead or Role.Pad or Role.Chord or Role.Arp or Role.Bass)) return;
        double release = e.Time + e.Duration;
        double upper = release + 0.3;
        // The hold must end at least 0.2 seconds before a later mash zone begins: a zone from 9.7
        // limits the end to 9.5.
        foreach (var z in zones)
            if (z.Start > e.Time) upper = Math.Min(upper, z.Start - 0.2);
        double? end = null;
        foreach (double onset in onsets)
        {
            // For a note at 4.0 lasting 1 second, this accepts the first onset from 4.98 to 5.3.
            if (onset < release - 0.02 || onset > upper) continue;
            end = onset;
            break;
        }
        // With no onset near the release, the hold ends early on the last onset inside the note
        // that still leaves HoldMin. If there is none, the pick stays a tap.
        end ??= onsets.Where(o => o >= e.Time + profile.HoldMin && o <= Math.Min(release, upper)).Select(o => (double?)o).LastOrDefault();
        if (end is not { } holdEnd || holdEnd - e.Time < profile.HoldMin) return;
        var holds = accepted.Where(p => p.Kind == NoteKind.Hold).ToList();
        // Picks arrive by priority, not time, so holds on both sides of this one are checked.
        if (holds.Any(h => Math.Abs(h.Source.Time - e.Time) < profile.HoldSpacing)) return;
        // The 0.1 second margin also counts holds that nearly touch, so one hold's end does not
        // fall right beside another's head.
        int overlapping = holds.Count(h => h.Source.Time < holdEnd + 0.1 && h.End + 0.1 > e.Time);
        if (overlapping >= profile.MaxActiveHolds) return;
        candidate.Kind = NoteKind.Hold;
        candidate.End = holdEnd;
    }
}
