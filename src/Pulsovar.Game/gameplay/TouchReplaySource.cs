using System.Globalization;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Touches replayed from text, one event a line: "t,finger,x,y,phase". x is pixels, or "L3" for the x of
/// lane 3's hit position on the screen, optionally "L3+0.02" / "L3-0.02" in viewport units. Between its
/// events a finger that is down reports stationary; after ended or cancelled it is gone. Lines starting
/// with "#" are comments; the comment <see cref="StampedHeader"/> before the first event says that every t
/// is the moment the touch happened (recorded from stamped desktop input), and each touch is then judged
/// at its t. Without it touches count at the frame that applies them. The comment <see cref="KeysHeader"/>
/// says that fingers 1 to 8 are the lane keys of a desktop play.
/// </summary>
public sealed class TouchReplaySource : ITouchSource
{
    private readonly TouchEvent[] events;
    private readonly ScriptedTouchSource fingers = new();
    private readonly Func<GameController?> controller;

    // Each finger's events, in time order, chained by index; the heap holds the first unapplied event of
    // every finger that has one, by place in time order. A frame takes the due heads only, so it costs the
    // fingers that move in it, however many events wait behind them.
    private readonly int[] nextOfFinger;
    private readonly PriorityQueue<int, int> heads = new();
    private readonly List<int> dueThisFrame = new();

    public TouchReplaySource(IEnumerable<TouchEvent> events, Func<GameController?> controller)
    {
        this.events = events.OrderBy(e => e.Time).ToArray();
        this.controller = controller;
        nextOfFinger = new int[this.events.Length];
        var last = new Dictionary<int, int>();
        for (var i = 0; i < this.events.Length; i++)
        {
            nextOfFinger[i] = -1;
            if (last.TryGetValue(this.events[i].Finger, out var before)) nextOfFinger[before] = i;
            else heads.Enqueue(i, i);
            last[this.events[i].Finger] = i;
        }
    }

    public bool Finished => heads.Count == 0;

    /// <summary>The header comment of a replay whose times are the moments the touches happened.</summary>
    public const string StampedHeader = "# times: stamped";

    /// <summary>The header comment of a replay whose fingers 1 to 8 are the lane keys, left to right.</summary>
    public const string KeysHeader = "# keys: fingers 1-8";

    // A finger takes at most one event a frame, as a real finger reports one phase a frame: a second
    // event of the same finger that falls due in the same frame (a quick tap's began and ended) is
    // applied in the next frame, so no event is lost.
    public void Poll(InputState input, List<Touch> touches)
    {
        var play = controller();
        var now = play?.MusicTime ?? 0f;
        if (play?.musicIsStart ?? false)
        {
            dueThisFrame.Clear();
            while (heads.TryPeek(out var head, out _) && now >= events[head].Time) dueThisFrame.Add(heads.Dequeue());
            foreach (var i in dueThisFrame)
            {
                var e = events[i];
                var x = e.Lane is { } lane ? PlayArea.Of(input.ScreenWidth, input.ScreenHeight).ViewportToWindow(play!.hitPosScreen[lane].X + e.X, 0f).X : e.X;
                float? stamp = e.Stamped ? e.Time : null;
                fingers.Apply(e.Finger, x, e.Y, e.Phase, stamp);
                if (e.Key && e.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                    play!.ReplayKeyRelease(e.Finger - KeyboardLaneTouchSource.FirstFinger, stamp);
                if (nextOfFinger[i] >= 0) heads.Enqueue(nextOfFinger[i], nextOfFinger[i]);
            }
        }
        fingers.Poll(input, touches);
    }

    /// <summary>
    /// Most fingers a replay may hold down at once. A screen reports ten or so; every finger held down is a
    /// touch of every frame until it lifts, so millions of them would make each frame last seconds.
    /// </summary>
    public const int MaxFingersDown = 32;

    /// <summary>The events of a replay text; throws <see cref="FormatException"/> naming the first bad line.</summary>
    public static List<TouchEvent> Parse(string text)
    {
        var list = new List<TouchEvent>();
        var lineOf = new List<int>();
        bool stamped = false, keys = false;
        // Line by line over the text, without a string for every line of a long replay.
        var rest = text.AsSpan();
        for (var i = 0; !rest.IsEmpty; i++)
        {
            var feed = rest.IndexOf('\n');
            var line = (feed < 0 ? rest : rest[..feed]).Trim();
            rest = feed < 0 ? ReadOnlySpan<char>.Empty : rest[(feed + 1)..];
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                if (list.Count == 0 && line.StartsWith(StampedHeader, StringComparison.Ordinal)) stamped = true;
                if (list.Count == 0 && line.StartsWith(KeysHeader, StringComparison.Ordinal)) keys = true;
                continue;
            }
            if (!TryParseLine(line, out var e)) throw new FormatException($"touch line {i + 1}: \"{Quote(line)}\" is not t,finger,x,y,phase");
            var key = keys && e.Finger >= KeyboardLaneTouchSource.FirstFinger && e.Finger < KeyboardLaneTouchSource.FirstFinger + GameController.LaneCount;
            list.Add(e with { Stamped = stamped, Key = key });
            lineOf.Add(i + 1);
        }
        CheckFingersDown(list, lineOf);
        return list;
    }

    // Played in time order, a finger is down from its first event to its lift.
    private static void CheckFingersDown(List<TouchEvent> events, List<int> lineOf)
    {
        var down = new HashSet<int>();
        foreach (var k in Enumerable.Range(0, events.Count).OrderBy(k => events[k].Time))
        {
            var e = events[k];
            if (e.Phase is TouchPhase.Ended or TouchPhase.Cancelled) down.Remove(e.Finger);
            else if (down.Add(e.Finger) && down.Count > MaxFingersDown)
                throw new FormatException($"touch line {lineOf[k]}: more than {MaxFingersDown} fingers down at once");
        }
    }

    // The bad line as a message quotes it: its start only, when it is long.
    private static string Quote(ReadOnlySpan<char> line) => line.Length <= 80 ? line.ToString() : line[..80].ToString() + "…";

    private static bool TryParseLine(ReadOnlySpan<char> line, out TouchEvent e)
    {
        e = default;
        Span<Range> f = stackalloc Range[6];
        if (line.Split(f, ',') != 5) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(line[f[0]], NumberStyles.Float, inv, out var t) || !float.IsFinite(t)) return false;
        if (!int.TryParse(line[f[1]], NumberStyles.Integer, inv, out var finger) || finger < 0) return false;
        if (!float.TryParse(line[f[3]], NumberStyles.Float, inv, out var y) || !float.IsFinite(y)) return false;
        if (!TryPhase(line[f[4]].Trim(), out var phase)) return false;
        var x = line[f[2]].Trim();
        int? lane = null;
        float xValue;
        if (x.StartsWith('L') || x.StartsWith('l'))
        {
            var sign = x[1..].IndexOfAny('+', '-');
            var laneText = sign < 0 ? x[1..] : x[1..(sign + 1)];
            if (!int.TryParse(laneText, NumberStyles.None, inv, out var l) || l > 7) return false;
            lane = l;
            xValue = 0f;
            if (sign >= 0 && (!float.TryParse(x[(sign + 1)..], NumberStyles.Float, inv, out xValue) || !float.IsFinite(xValue))) return false;
        }
        else if (!float.TryParse(x, NumberStyles.Float, inv, out xValue) || !float.IsFinite(xValue))
        {
            return false;
        }
        e = new TouchEvent(t, finger, lane, xValue, y, phase);
        return true;
    }

    private static bool TryPhase(ReadOnlySpan<char> text, out TouchPhase phase)
    {
        phase = default;
        foreach (var (name, value) in PhaseNames)
        {
            if (!text.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            phase = value;
            return true;
        }
        return false;
    }

    private static readonly (string, TouchPhase)[] PhaseNames =
    [
        ("began", TouchPhase.Began), ("moved", TouchPhase.Moved), ("stationary", TouchPhase.Stationary),
        ("ended", TouchPhase.Ended), ("cancelled", TouchPhase.Cancelled), ("canceled", TouchPhase.Cancelled),
    ];
}
