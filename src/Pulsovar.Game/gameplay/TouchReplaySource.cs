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
    private readonly bool[] applied;
    private readonly HashSet<int> usedThisFrame = new();
    private int next;

    public TouchReplaySource(IEnumerable<TouchEvent> events, Func<GameController?> controller)
    {
        this.events = events.OrderBy(e => e.Time).ToArray();
        applied = new bool[this.events.Length];
        this.controller = controller;
    }

    public bool Finished => next >= events.Length;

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
            usedThisFrame.Clear();
            for (var i = next; i < events.Length && now >= events[i].Time; i++)
            {
                if (applied[i]) continue;
                var e = events[i];
                if (!usedThisFrame.Add(e.Finger)) continue;
                applied[i] = true;
                var x = e.Lane is { } lane ? PlayArea.Of(input.ScreenWidth, input.ScreenHeight).ViewportToWindow(play!.hitPosScreen[lane].X + e.X, 0f).X : e.X;
                float? stamp = e.Stamped ? e.Time : null;
                fingers.Apply(e.Finger, x, e.Y, e.Phase, stamp);
                if (e.Key && e.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                    play!.ReplayKeyRelease(e.Finger - KeyboardLaneTouchSource.FirstFinger, stamp);
            }
            while (next < events.Length && applied[next]) next++;
        }
        fingers.Poll(input, touches);
    }

    /// <summary>The events of a replay text; throws <see cref="FormatException"/> naming the first bad line.</summary>
    public static List<TouchEvent> Parse(string text)
    {
        var list = new List<TouchEvent>();
        var lines = text.Split('\n');
        bool stamped = false, keys = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                if (list.Count == 0 && line.StartsWith(StampedHeader, StringComparison.Ordinal)) stamped = true;
                if (list.Count == 0 && line.StartsWith(KeysHeader, StringComparison.Ordinal)) keys = true;
                continue;
            }
            if (!TryParseLine(line, out var e)) throw new FormatException($"touch line {i + 1}: \"{line}\" is not t,finger,x,y,phase");
            var key = keys && e.Finger >= KeyboardLaneTouchSource.FirstFinger && e.Finger < KeyboardLaneTouchSource.FirstFinger + GameController.LaneCount;
            list.Add(e with { Stamped = stamped, Key = key });
        }
        return list;
    }

    private static bool TryParseLine(string line, out TouchEvent e)
    {
        e = default;
        var f = line.Split(',');
        if (f.Length != 5) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(f[0], NumberStyles.Float, inv, out var t) || !float.IsFinite(t)) return false;
        if (!int.TryParse(f[1], NumberStyles.Integer, inv, out var finger) || finger < 0) return false;
        if (!float.TryParse(f[3], NumberStyles.Float, inv, out var y) || !float.IsFinite(y)) return false;
        if (!TryPhase(f[4].Trim(), out var phase)) return false;
        var x = f[2].Trim();
        int? lane = null;
        float xValue;
        if (x.StartsWith('L') || x.StartsWith('l'))
        {
            var sign = x.IndexOfAny(['+', '-'], 1);
            var laneText = sign < 0 ? x[1..] : x[1..sign];
            if (!int.TryParse(laneText, NumberStyles.None, inv, out var l) || l > 7) return false;
            lane = l;
            xValue = 0f;
            if (sign >= 0 && (!float.TryParse(x[sign..], NumberStyles.Float, inv, out xValue) || !float.IsFinite(xValue))) return false;
        }
        else if (!float.TryParse(x, NumberStyles.Float, inv, out xValue) || !float.IsFinite(xValue))
        {
            return false;
        }
        e = new TouchEvent(t, finger, lane, xValue, y, phase);
        return true;
    }

    private static bool TryPhase(string text, out TouchPhase phase)
    {
        switch (text.ToLowerInvariant())
        {
            case "began": phase = TouchPhase.Began; return true;
            case "moved": phase = TouchPhase.Moved; return true;
            case "stationary": phase = TouchPhase.Stationary; return true;
            case "ended": phase = TouchPhase.Ended; return true;
            case "cancelled" or "canceled": phase = TouchPhase.Cancelled; return true;
            default: phase = default; return false;
        }
    }
}
