using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// A touch replay that plays a chart perfectly through the touch path, as a player would: a finger lands on
/// an inner-lane tap at its time; outer-lane taps and the heads of hold and mash notes are reached by a
/// finger that lands off every lane just before and slides on at the note's time; a hold ends with a fresh
/// touch at its end; a mash note is scrubbed across its lane until it ends. Every event falls on the first
/// frame at or after its time, well inside the Perfect window.
/// </summary>
public static class PerfectTouches
{
    /// <summary>Where a sliding finger lands first: left of lane 0's hit zone, so it judges nothing there.</summary>
    private const float OffLane = -0.3f;

    /// <summary>How far across its lane's hit position a scrubbing finger swings, in viewport units.</summary>
    private const float Swing = 0.02f;

    private const float Y = 300f;
    private const float Lead = 0.05f;
    private const float Lift = 0.05f;

    /// <summary>Finger ids the replay uses; each finger is busy from its first event to just after its last.</summary>
    private const int FirstFinger = 1;

    private const float FrameSeconds = 1f / 60f;

    public static List<TouchEvent> For(ChartData chart)
    {
        var events = new List<TouchEvent>();
        var busyUntil = new float[BeatMap.FingerSlots];
        Array.Fill(busyUntil, float.NegativeInfinity);
        foreach (var note in chart.Notes.OrderBy(n => n.time))
        {
            switch (note.type)
            {
                case NoteType.Tap when note.lane is not (0 or 7):
                    Gesture(events, busyUntil, Landing(note.lane, note.time), Lifting(note.lane, note.time + Lift));
                    break;
                case NoteType.Tap:
                case NoteType.Hold:
                    Gesture(events, busyUntil, SlideOn(note).Append(Lifting(note.lane, note.time + Lift)).ToArray());
                    if (note.type == NoteType.Hold)
                        Gesture(events, busyUntil, Landing(note.lane, note.timeEnd), Lifting(note.lane, note.timeEnd + Lift));
                    break;
                default:
                    Gesture(events, busyUntil, SlideOn(note).Concat(Scrub(note)).ToArray());
                    break;
            }
        }
        return events;
    }

    /// <summary>The replay as the text that <c>--touches</c> reads.</summary>
    public static string ToText(IEnumerable<TouchEvent> events)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        foreach (var e in events.OrderBy(e => e.Time))
        {
            var x = e.Lane is { } lane
                ? "L" + lane.ToString(inv) + (e.X == 0 ? "" : e.X.ToString("+0.######;-0.######", inv))
                : e.X.ToString("0.###", inv);
            text.Append(e.Time.ToString("0.######", inv)).Append(',').Append(e.Finger.ToString(inv)).Append(',')
                .Append(x).Append(',').Append(e.Y.ToString("0.###", inv)).Append(',')
                .Append(e.Phase.ToString().ToLowerInvariant()).Append('\n');
        }
        return text.ToString();
    }

    private static (float, int, float, TouchPhase) Landing(int lane, float at) => (at, lane, 0f, TouchPhase.Began);
    private static (float, int, float, TouchPhase) Lifting(int lane, float at) => (at, lane, 0f, TouchPhase.Ended);

    // Lands off the lanes a little before the note's time and arrives on its lane at the time.
    private static IEnumerable<(float, int, float, TouchPhase)> SlideOn(BeatMap note)
    {
        yield return (note.time - Lead, 0, OffLane, TouchPhase.Began);
        yield return (note.time, note.lane, 0f, TouchPhase.Moved);
    }

    // Swings across the lane's hit position several times a beat until the note ends, then lifts.
    private static IEnumerable<(float, int, float, TouchPhase)> Scrub(BeatMap note)
    {
        var step = Math.Clamp(MashRules.BeatSeconds(Math.Max(1, note.bpm)) / 4f, 2 * FrameSeconds, 0.1f);
        var side = 1;
        var t = note.time + step;
        for (; t < note.timeEnd - step / 2; t += step)
        {
            yield return (t, note.lane, side * Swing, TouchPhase.Moved);
            side = -side;
        }
        yield return (MathF.Max(t, note.timeEnd), note.lane, side * Swing, TouchPhase.Ended);
    }

    // One finger's events: the lowest finger free for their whole span takes them.
    private static void Gesture(List<TouchEvent> events, float[] busyUntil, params (float At, int Lane, float X, TouchPhase Phase)[] steps)
    {
        var from = steps[0].At;
        var to = steps[^1].At + 2 * FrameSeconds;
        var finger = FirstFinger;
        while (finger < busyUntil.Length && busyUntil[finger] >= from) finger++;
        if (finger == busyUntil.Length) throw new InvalidOperationException("more notes at once than fingers at " + from.ToString(CultureInfo.InvariantCulture) + " s");
        busyUntil[finger] = to;
        foreach (var s in steps) events.Add(new TouchEvent(s.At, finger, s.Lane, s.X, Y, s.Phase));
    }
}
