using System.Numerics;

namespace Pulsovar.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger this frame: id, position in pixels (origin bottom-left, y up) and phase.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase)
{
    /// <summary>
    /// The music time at which the press or release behind this touch happened, when the host stamped it
    /// (keys and mouse buttons on the desktop); null when the touch happened at the frame's time.
    /// </summary>
    public float? stamp { get; init; }
}

/// <summary>
/// One press or release of a key (or, with <see cref="Mouse"/>, of the mouse button) as it happened
/// between frames, with the stamp clock's time at that moment (null when no stamp clock was set).
/// </summary>
public readonly record struct StampedInput(Key Key, bool Mouse, bool Down, double? Time);

/// <summary>Keys the engine knows; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End, Left, Right, Up, Down,
    Semicolon, Comma, Period, Slash, Minus, Equals, Apostrophe,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The key left of 1 on most layouts (` and ~ on US keyboards).</summary>
    Grave,
    LeftBracket, RightBracket, Backslash,
}

/// <summary>A producer of touches, polled once a frame in the order the sources were added.</summary>
public interface ITouchSource
{
    void Poll(InputState input, List<Touch> touches);
}

/// <summary>
/// What the host reads from the machine each frame: keys held, characters typed, the mouse and the
/// screen size. The headless host fills it from scripts.
/// </summary>
public interface IRawInput
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the last poll, in order.</summary>
    string TakeTypedText();
    /// <summary>Mouse position in pixels, origin bottom-left.</summary>
    Vector2 MousePosition { get; }
    bool MouseButtonDown { get; }
    /// <summary>Mouse wheel notches since the last poll; positive when turned away from the player (scrolling up).</summary>
    float TakeWheel() => 0f;

    /// <summary>
    /// The presses and releases seen since the last poll, oldest first, each stamped with the time of
    /// <see cref="InputState.StampClock"/> at the moment it was seen. A host that reads input only once a
    /// frame has none.
    /// </summary>
    void TakeStampedInput(List<StampedInput> into) { }
}

/// <summary>Input state of a runtime: touches, keys and the screen, refreshed by the input poll.</summary>
public sealed class InputState
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly bool[] held = new bool[AllKeys.Length];
    private readonly bool[] pressed = new bool[AllKeys.Length];
    private readonly bool[] released = new bool[AllKeys.Length];
    private readonly double?[] downStamps = new double?[AllKeys.Length];
    private readonly double?[] upStamps = new double?[AllKeys.Length];
    private readonly List<StampedInput> stamped = new(64);
    private readonly List<Touch> touches = new();
    private readonly List<ITouchSource> sources = new();

    internal InputState(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public IRawInput? Raw { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public string TypedText { get; private set; } = "";
    public Vector2 MousePosition { get; private set; }
    public bool MouseDown { get; private set; }
    /// <summary>Mouse wheel notches this frame; positive scrolls up.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>The mouse button went down since the last poll (also when it is already up again).</summary>
    public bool MousePressed { get; private set; }

    /// <summary>The mouse button went up since the last poll.</summary>
    public bool MouseReleased { get; private set; }

    /// <summary>Music time of this frame's mouse button press, when the host stamped it.</summary>
    public double? MouseDownStamp { get; private set; }

    /// <summary>Music time of this frame's mouse button release, when the host stamped it.</summary>
    public double? MouseUpStamp { get; private set; }

    /// <summary>
    /// The clock whose time stamps presses and releases between frames: the playing song during a play.
    /// Stamps read its smooth clock as it stands at the moment of the press (a paused song gives its
    /// paused position). Null: no stamps, every press counts at its frame's time.
    /// </summary>
    public Audio.AudioSource? StampClock { get; set; }

    /// <summary>Music time of this frame's press of <paramref name="key"/>, when the host stamped it.</summary>
    public double? GetKeyDownStamp(Key key) => downStamps[(int)key];

    /// <summary>Music time of this frame's release of <paramref name="key"/>, when the host stamped it.</summary>
    public double? GetKeyUpStamp(Key key) => upStamps[(int)key];

    public void AddSource(ITouchSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(ITouchSource source) => sources.Remove(source);

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];

    internal void Poll()
    {
        var raw = Raw;
        if (raw != null)
        {
            ScreenWidth = raw.ScreenWidth;
            ScreenHeight = raw.ScreenHeight;
            MousePosition = raw.MousePosition;
            var mouseWasDown = MouseDown;
            MouseDown = raw.MouseButtonDown;
            MouseWheel = raw.TakeWheel();
            MousePressed = MouseDown && !mouseWasDown;
            MouseReleased = !MouseDown && mouseWasDown;
            MouseDownStamp = MouseUpStamp = null;
            TypedText = raw.TakeTypedText();
            Array.Clear(downStamps);
            Array.Clear(upStamps);
            stamped.Clear();
            raw.TakeStampedInput(stamped);
            for (var i = 1; i < AllKeys.Length; i++)
            {
                var down = raw.IsKeyDown(AllKeys[i]);
                pressed[i] = down && !held[i];
                released[i] = !down && held[i];
                held[i] = down;
            }
            ApplyStamped();
        }
        touches.Clear();
        foreach (var source in sources)
        {
            try { source.Poll(this, touches); }
            catch (Exception e) { Log.Write("touch source failed: " + e.Message); }
        }
    }

    // A press and a release both seen between two frames are both reported in this frame, so a quick tap
    // is never lost. The latest press and release of the interval give the stamps.
    private void ApplyStamped()
    {
        for (var i = 0; i < stamped.Count; i++)
        {
            var e = stamped[i];
            if (e.Mouse)
            {
                if (e.Down) { MousePressed = true; MouseDownStamp = e.Time; }
                else { MouseReleased = true; MouseUpStamp = e.Time; }
                continue;
            }
            var k = (int)e.Key;
            if ((uint)k >= (uint)held.Length || k == 0) continue;
            if (e.Down) { pressed[k] = true; downStamps[k] = e.Time; }
            else { released[k] = true; upStamps[k] = e.Time; }
        }
    }
}

/// <summary>Shorthand for the current runtime's input, in the shape game code expects.</summary>
public static class Input
{
    private static InputState S => GameRuntime.Current.Input;
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static string inputString => S.TypedText;
    public static Vector2 mousePosition => S.MousePosition;
    /// <summary>The wheel this frame as (0, notches); positive y scrolls up.</summary>
    public static Vector2 mouseScrollDelta => new(0f, S.MouseWheel);
}

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    public static int width => GameRuntime.Current.Input.ScreenWidth;
    public static int height => GameRuntime.Current.Input.ScreenHeight;
}
