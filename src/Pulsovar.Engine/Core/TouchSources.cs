using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// The mouse as finger 0: a press begins, motion while pressed moves, a still press is stationary,
/// and the release is reported as ended for exactly one frame. The press and the release carry the
/// host's stamps; a click pressed and released between two frames begins in one frame and ends in the next.
/// </summary>
public sealed class MouseTouchSource : ITouchSource
{
    private bool wasDown;
    private Vector2 last;
    private bool releasePending;
    private float? releaseStamp;

    public void Poll(InputState input, List<Touch> touches)
    {
        var pos = input.MousePosition;
        if (input.MousePressed || (input.MouseDown && !wasDown))
        {
            touches.Add(new Touch(0, pos, TouchPhase.Began) { stamp = ToStamp(input.MouseDownStamp) });
            wasDown = true;
            releasePending = !input.MouseDown;
            releaseStamp = releasePending ? ToStamp(input.MouseUpStamp) : null;
        }
        else if (wasDown && input.MouseDown && !releasePending)
        {
            touches.Add(new Touch(0, pos, pos == last ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (wasDown)
        {
            var stamp = releasePending ? releaseStamp : ToStamp(input.MouseUpStamp);
            touches.Add(new Touch(0, pos, TouchPhase.Ended) { stamp = stamp });
            wasDown = false;
            releasePending = false;
        }
        last = pos;
    }

    internal static float? ToStamp(double? time) => time is { } t ? (float)t : null;
}

/// <summary>
/// Touches written by a test or a replay. <see cref="Down"/>, <see cref="Move"/>, <see cref="Up"/> and
/// <see cref="Cancel"/> take effect at the next poll; between them a finger that is down reports
/// stationary, and after ended or cancelled it is gone. <see cref="Push"/> reports one exact touch.
/// </summary>
public sealed class ScriptedTouchSource : ITouchSource
{
    private sealed class Finger
    {
        public Vector2 Position;
        public TouchPhase Next;
        public float? Stamp;
    }

    private readonly SortedDictionary<int, Finger> fingers = new();
    private readonly List<Touch> exact = new();

    public void Down(int finger, float x, float y) => fingers[finger] = new Finger { Position = new(x, y), Next = TouchPhase.Began };

    public void Move(int finger, float x, float y)
    {
        if (!fingers.TryGetValue(finger, out var f)) return;
        f.Position = new(x, y);
        if (f.Next != TouchPhase.Began) f.Next = TouchPhase.Moved;
    }

    public void Up(int finger) => End(finger, TouchPhase.Ended);
    public void Cancel(int finger) => End(finger, TouchPhase.Cancelled);

    /// <summary>
    /// Applies a phase as given: began and moved and stationary place the finger, ended and cancelled lift it.
    /// A <paramref name="stamp"/> goes with the touch that this phase reports (as a host's stamp of the moment it happened).
    /// </summary>
    public void Apply(int finger, float x, float y, TouchPhase phase, float? stamp = null)
    {
        Place(finger, x, y, phase);
        if (fingers.TryGetValue(finger, out var stamped)) stamped.Stamp = stamp;
    }

    private void Place(int finger, float x, float y, TouchPhase phase)
    {
        switch (phase)
        {
            case TouchPhase.Began: Down(finger, x, y); break;
            case TouchPhase.Moved:
                if (!fingers.ContainsKey(finger)) fingers[finger] = new Finger { Position = new(x, y), Next = TouchPhase.Moved };
                else Move(finger, x, y);
                break;
            case TouchPhase.Stationary:
                if (!fingers.TryGetValue(finger, out var f)) fingers[finger] = new Finger { Position = new(x, y), Next = TouchPhase.Stationary };
                else f.Position = new(x, y);
                break;
            default:
                if (fingers.TryGetValue(finger, out var g)) g.Position = new(x, y);
                else fingers[finger] = new Finger { Position = new(x, y) };
                End(finger, phase);
                break;
        }
    }

    public void Push(Touch touch) => exact.Add(touch);

    public bool IsDown(int finger) => fingers.TryGetValue(finger, out var f) && f.Next is not (TouchPhase.Ended or TouchPhase.Cancelled);

    private void End(int finger, TouchPhase phase)
    {
        if (fingers.TryGetValue(finger, out var f)) f.Next = phase;
    }

    private readonly List<int> gone = new();

    public void Poll(InputState input, List<Touch> touches)
    {
        if (fingers.Count == 0 && exact.Count == 0) return;
        gone.Clear();
        foreach (var (id, f) in fingers)
        {
            touches.Add(new Touch(id, f.Position, f.Next) { stamp = f.Stamp });
            f.Stamp = null;
            if (f.Next is TouchPhase.Ended or TouchPhase.Cancelled) gone.Add(id);
            else f.Next = TouchPhase.Stationary;
        }
        foreach (var id in gone) fingers.Remove(id);
        touches.AddRange(exact);
        exact.Clear();
    }
}
