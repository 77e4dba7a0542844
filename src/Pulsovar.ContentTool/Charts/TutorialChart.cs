/*
 * Derives the tutorial's notes from the music itself, so each note falls on a sound the player
 * hears. Build picks the events of one track between two bars of TutorialSong, turns them into one
 * kind of note, and repeats this lesson by lesson before mixing all kinds in the finale.
 * PanelTimeline reads the same bar constants, which keeps the panels in step with the lessons when
 * those bars move.
 */
using Pulsovar.ContentTool.Music;
using Pulsovar.ContentTool.Music.Songs;

namespace Pulsovar.ContentTool.Charts;

/// <summary>
/// The tutorial's chart, one lesson after another: taps on the kick, slides to the outer lanes on
/// the cymbal, holds on the organ, mash notes on the risers, then all of them mixed.
/// </summary>
public static class TutorialChart
{
    /// <summary>
    /// Only the inner lanes 1 to 6 appear, because the outer lanes 0 and 7 are taught in the next
    /// lesson.
    /// </summary>
    private static readonly int[] TapLanes = [1, 2, 3, 4, 5, 6, 5, 4, 3, 2];
    private static readonly int[] HoldLanes = [3, 4, 2, 5];

    public static IReadOnlyList<ChartNote> Build(Song song)
    {
        var events = song.Events();
        double Bar(int bar) => song.Tempo.SecondsAt(bar * song.BeatsPerBar);
        // Both bounds move back by the same tiny amount, so an event on a bar line that rounding
        // put slightly early still counts for the bar it starts, and belongs to one lesson only.
        IEnumerable<SongEvent> In(string track, int fromBar, int toBar) =>
            events.Where(e => e.Track == track && e.Time >= Bar(fromBar) - 1e-6 && e.Time < Bar(toBar) - 1e-6);
        static int Ms(double seconds) => (int)Math.Round(seconds * 1000);

        var notes = new List<ChartNote>();
        // Counts the notes of the current lesson to walk through its lanes; each lesson starts it
        // again from zero.
        int k = 0;
        foreach (var e in In("kick", TutorialSong.TapBar, TutorialSong.SlideBar))
            notes.Add(new ChartNote(Ms(e.Time), 0, TapLanes[k++ % TapLanes.Length], NoteKind.Tap));
        k = 0;
        foreach (var e in In("swish", TutorialSong.SlideBar, TutorialSong.HoldBar))
            notes.Add(new ChartNote(Ms(e.Time), 0, k++ % 2 == 0 ? 0 : 7, NoteKind.Tap));
        k = 0;
        foreach (var e in In("organ", TutorialSong.HoldBar, TutorialSong.MashBar))
            notes.Add(new ChartNote(Ms(e.Time), Ms(e.Time + e.Duration), HoldLanes[k++ % HoldLanes.Length], NoteKind.Hold));
        k = 0;
        foreach (var e in In("riser", TutorialSong.MashBar, TutorialSong.FinaleBar))
            notes.Add(new ChartNote(Ms(e.Time), Ms(e.Time + e.Duration), k++ % 2 == 0 ? 3 : 4, NoteKind.Mash));

        // The finale mixes everything; kick taps give way to the long notes around them.
        var finale = new List<ChartNote>();
        // Long notes go in first because the tap loops below look them up in finale to decide what
        // to leave out.
        foreach (var e in In("organ", TutorialSong.FinaleBar, TutorialSong.EndBar))
            finale.Add(new ChartNote(Ms(e.Time), Ms(e.Time + e.Duration), 2, NoteKind.Hold));
        foreach (var e in In("riser", TutorialSong.FinaleBar, TutorialSong.EndBar))
            finale.Add(new ChartNote(Ms(e.Time), Ms(e.Time + e.Duration), 4, NoteKind.Mash));
        k = 0;
        foreach (var e in In("swish", TutorialSong.FinaleBar, TutorialSong.EndBar))
        {
            int t = Ms(e.Time);
            // A mash from 10000 to 12000 ms blocks taps from 9700 to 12300. The counter moves only
            // when a tap is kept, so the sides still alternate across a gap.
            if (!finale.Any(n => n.Kind == NoteKind.Mash && t >= n.TimeMs - 300 && t <= n.EndMs + 300))
                finale.Add(new ChartNote(t, 0, k++ % 2 == 0 ? 7 : 0, NoteKind.Tap));
        }
        k = 0;
        foreach (var e in In("kick", TutorialSong.FinaleBar, TutorialSong.EndBar))
        {
            int t = Ms(e.Time);
            // Kicks keep the same distance from a mash, but a hold stops them only when both start
            // on the same millisecond. Kicks later in a hold stay, since the hold is in lane 2 and
            // kicks use 4 and 5.
            bool clash = finale.Any(n => n.IsLong && t >= n.TimeMs - 300 && t <= n.EndMs + 300 && (n.Kind == NoteKind.Mash || n.TimeMs == t));
            if (!clash) finale.Add(new ChartNote(t, 0, k++ % 2 == 0 ? 4 : 5, NoteKind.Tap));
        }
        notes.AddRange(finale);
        // The finale was collected track by track, so its times are out of order until this sort;
        // lane breaks ties to give a fixed order.
        notes.Sort((a, b) => a.TimeMs != b.TimeMs ? a.TimeMs.CompareTo(b.TimeMs) : a.Lane.CompareTo(b.Lane));
        return notes;
    }

    /// <summary>When each explanation panel shows, in seconds of music time.</summary>
    public static IReadOnlyList<(int Panel, double Show, double Hide)> PanelTimeline(Song song)
    {
        // Each later panel opens one bar before its lesson and closes three bars into it. Rounding
        // to milliseconds keeps the JSON numbers short.
        double Bar(int bar) => Math.Round(song.Tempo.SecondsAt(bar * song.BeatsPerBar), 3);
        return
        [
            (1, 0.0, Bar(TutorialSong.TapBar + 3)),
            (2, Bar(TutorialSong.SlideBar - 1), Bar(TutorialSong.SlideBar + 3)),
            (3, Bar(TutorialSong.HoldBar - 1), Bar(TutorialSong.HoldBar + 3)),
            (4, Bar(TutorialSong.MashBar - 1), Bar(TutorialSong.MashBar + 3)),
            (5, Bar(TutorialSong.FinaleBar - 1), Bar(TutorialSong.FinaleBar + 3)),
        ];
    }
}
