using System.Globalization;
using System.Text;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Writes down the touches a play judges, from the moment its music starts, in the replay format that
/// <see cref="TouchReplaySource"/> reads. Each event's time is its stamp when the host stamped it (desktop
/// keys and mouse buttons), else the frame's music time, and the text opens with
/// <see cref="TouchReplaySource.StampedHeader"/>: replaying judges every touch at the moment it happened,
/// whatever the frames of the replay; <see cref="TouchReplaySource.KeysHeader"/> marks the lane keys'
/// fingers, so their releases end holds as the keys did. x is written against the nearest lane's hit position in viewport
/// units, so the replay fits any screen of the same shape. Put it on an object created after the play's
/// controller, so that it sees each frame's touches after the controller has judged them.
/// </summary>
public sealed class TouchRecorder : Component
{
    public GameController? play;

    private readonly StringBuilder lines = new();

    public int EventCount { get; private set; }

    protected override void Update()
    {
        if (play is not { musicIsStart: true } p) return;
        var touches = Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Stationary) continue;
            Append(t.stamp ?? p.MusicTime, t, p);
            EventCount++;
        }
    }

    /// <summary>The replay so far, header included.</summary>
    public string Text
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            return TouchReplaySource.StampedHeader + " (each t is the music time the touch happened)\n" +
                   TouchReplaySource.KeysHeader + " (the lane keys, left to right)\n" +
                   $"# screen: {Screen.width.ToString(inv)}x{Screen.height.ToString(inv)}\n" + lines;
        }
    }

    private void Append(float time, Touch t, GameController p)
    {
        var inv = CultureInfo.InvariantCulture;
        var width = Screen.width;
        var x = width > 0 ? t.position.X / width : 0f;
        var lane = 0;
        for (var l = 1; l < GameController.LaneCount; l++)
            if (MathF.Abs(x - p.hitPosScreen[l].X) < MathF.Abs(x - p.hitPosScreen[lane].X)) lane = l;
        var offset = x - p.hitPosScreen[lane].X;
        lines.Append(time.ToString("R", inv)).Append(',')
            .Append(t.fingerId.ToString(inv)).Append(",L").Append(lane.ToString(inv))
            .Append(offset < 0 ? '-' : '+').Append(MathF.Abs(offset).ToString("0.#########", inv)).Append(',')
            .Append(t.position.Y.ToString("R", inv)).Append(',')
            .Append(PhaseName(t.phase)).Append('\n');
    }

    private static string PhaseName(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "began",
        TouchPhase.Moved => "moved",
        TouchPhase.Ended => "ended",
        _ => "cancelled",
    };
}
