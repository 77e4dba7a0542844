using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The keyboard as eight fingers, one per lane. A key press is a finger landing just right of its lane's
/// hit position; in the next frame it moves in place to just left of it, so the slide rules (outer-lane
/// taps, hold and mash heads) see the press as the landing, and a mash note in progress on that lane sees
/// one crossing. Holding the key keeps the finger still; releasing it lifts the finger. The landing and
/// the move both carry the press's stamp (the key lands and arrives at once), the lift the release's; a
/// key pressed and released within one frame still lands, moves and lifts, one frame each.
/// </summary>
public sealed class KeyboardLaneTouchSource : ITouchSource
{
    /// <summary>Lane keys, left to right.</summary>
    public static readonly Key[] DefaultKeys = [Key.A, Key.S, Key.D, Key.F, Key.J, Key.K, Key.L, Key.Semicolon];

    /// <summary>Fingers of the keys: lane 0 is finger 1, after the mouse's finger 0.</summary>
    public const int FirstFinger = 1;

    // A pixel either side of the hit position: on the lane, and on opposite sides of its crossing line
    // whatever the rounding of the position.
    private const float Nudge = 1f;

    private enum KeyState { Up, Landed, Held, Lifting }

    private readonly KeyState[] states = new KeyState[GameController.LaneCount];
    private readonly List<int> released = new(GameController.LaneCount);
    private readonly float?[] pressStamps = new float?[GameController.LaneCount];
    private readonly float?[] releaseStamps = new float?[GameController.LaneCount];
    private readonly Func<int, InputState, Vector2> hitPoint;

    /// <summary>Keys that land on the play scene's hit positions.</summary>
    public KeyboardLaneTouchSource(GameController controller)
        : this((lane, input) => PlayArea.Of(input.ScreenWidth, input.ScreenHeight).ViewportToWindow(controller.hitPosScreen[lane].X, controller.hitPosScreen[lane].Y))
    {
    }

    /// <summary>Keys that land where <paramref name="hitPoint"/> says, in pixels, for a lane and this frame's input.</summary>
    public KeyboardLaneTouchSource(Func<int, InputState, Vector2> hitPoint) => this.hitPoint = hitPoint;

    public Key[] Keys { get; set; } = (Key[])DefaultKeys.Clone();

    /// <summary>Lanes whose key was let go in the last poll.</summary>
    public IReadOnlyList<int> ReleasedLanes => released;

    /// <summary>The music time at which the lane's key was last let go, when the host stamped it.</summary>
    public float? ReleaseStamp(int lane) => releaseStamps[lane];

    public void Poll(InputState input, List<Touch> touches)
    {
        released.Clear();
        var lanes = Math.Min(Keys.Length, GameController.LaneCount);
        for (var lane = 0; lane < lanes; lane++)
        {
            var key = Keys[lane];
            var finger = FirstFinger + lane;
            var at = hitPoint(lane, input);
            var left = at - new Vector2(Nudge, 0f);
            if (input.GetKeyDown(key))
            {
                pressStamps[lane] = Stamp(input.GetKeyDownStamp(key));
                releaseStamps[lane] = input.GetKey(key) ? null : Stamp(input.GetKeyUpStamp(key));
                touches.Add(new Touch(finger, at + new Vector2(Nudge, 0f), TouchPhase.Began) { stamp = pressStamps[lane] });
                states[lane] = KeyState.Landed;
            }
            else if (states[lane] == KeyState.Landed)
            {
                touches.Add(new Touch(finger, left, TouchPhase.Moved) { stamp = pressStamps[lane] });
                if (input.GetKey(key))
                {
                    states[lane] = KeyState.Held;
                }
                else
                {
                    // Released by now: the lift follows in the next frame.
                    if (input.GetKeyUp(key)) releaseStamps[lane] = Stamp(input.GetKeyUpStamp(key));
                    states[lane] = KeyState.Lifting;
                }
            }
            else if (states[lane] == KeyState.Held && input.GetKey(key))
            {
                touches.Add(new Touch(finger, left, TouchPhase.Stationary));
            }
            else if (states[lane] != KeyState.Up)
            {
                if (states[lane] != KeyState.Lifting) releaseStamps[lane] = Stamp(input.GetKeyUpStamp(key));
                touches.Add(new Touch(finger, left, TouchPhase.Ended) { stamp = releaseStamps[lane] });
                states[lane] = KeyState.Up;
                released.Add(lane);
            }
        }
    }

    private static float? Stamp(double? time) => time is { } t ? (float)t : null;

}
