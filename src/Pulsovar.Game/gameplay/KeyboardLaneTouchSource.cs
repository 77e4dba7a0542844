using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The keyboard as eight fingers, one per lane. A key press is a finger landing just right of its lane's
/// hit position; in the next frame it moves in place to just left of it, so the slide rules (outer-lane
/// taps, hold and mash heads) see the press as the landing, and a mash note in progress on that lane sees
/// one crossing. Holding the key keeps the finger still; releasing it lifts the finger.
/// </summary>
public sealed class KeyboardLaneTouchSource(GameController controller) : ITouchSource
{
    /// <summary>Lane keys, left to right.</summary>
    public static readonly Key[] DefaultKeys = [Key.A, Key.S, Key.D, Key.F, Key.J, Key.K, Key.L, Key.Semicolon];

    /// <summary>Fingers of the keys: lane 0 is finger 1, after the mouse's finger 0.</summary>
    public const int FirstFinger = 1;

    // A pixel either side of the hit position: on the lane, and on opposite sides of its crossing line
    // whatever the rounding of the position.
    private const float Nudge = 1f;

    private enum KeyState { Up, Landed, Held }

    private readonly KeyState[] states = new KeyState[GameController.LaneCount];
    private readonly List<int> released = new(GameController.LaneCount);

    public Key[] Keys { get; set; } = (Key[])DefaultKeys.Clone();

    /// <summary>Lanes whose key was let go in the last poll.</summary>
    public IReadOnlyList<int> ReleasedLanes => released;

    public void Poll(InputState input, List<Touch> touches)
    {
        released.Clear();
        var lanes = Math.Min(Keys.Length, GameController.LaneCount);
        for (var lane = 0; lane < lanes; lane++)
        {
            var key = Keys[lane];
            var finger = FirstFinger + lane;
            var at = HitPoint(input, lane);
            var left = at - new Vector2(Nudge, 0f);
            if (input.GetKeyDown(key))
            {
                touches.Add(new Touch(finger, at + new Vector2(Nudge, 0f), TouchPhase.Began));
                states[lane] = KeyState.Landed;
            }
            else if (input.GetKey(key) && states[lane] != KeyState.Up)
            {
                touches.Add(new Touch(finger, left, states[lane] == KeyState.Landed ? TouchPhase.Moved : TouchPhase.Stationary));
                states[lane] = KeyState.Held;
            }
            else if (states[lane] != KeyState.Up)
            {
                touches.Add(new Touch(finger, left, TouchPhase.Ended));
                states[lane] = KeyState.Up;
                released.Add(lane);
            }
        }
    }

    private Vector2 HitPoint(InputState input, int lane)
    {
        var v = controller.hitPosScreen[lane];
        return new Vector2(v.X * input.ScreenWidth, v.Y * input.ScreenHeight);
    }
}
