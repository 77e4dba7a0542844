using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulsovar.Engine.Raylib;

/// <summary>
/// Input between frames. Raylib reads the window's events once a frame, so a press would count at the
/// next frame's music time: on average half a frame late and randomly so. Instead of raylib's own wait
/// for the frame's end, the host waits itself and reads the events every <see cref="PollInterval"/>
/// meanwhile; each key or mouse button that changed since the last read is stamped with
/// <see cref="InputState.StampClock"/> at that moment. The frame then sees the held state and the
/// stamped presses and releases from these same reads, so they never disagree.
/// </summary>
public sealed partial class RaylibHost
{
    /// <summary>Longest sleep between two reads of the window's events while waiting for the next frame.</summary>
    public const double PollInterval = 0.0005;

    // The end of the wait that is spun rather than slept.
    private const double SpinSeconds = 0.001;

    // More changes than this between two frames are not a player's; the rest are dropped.
    private const int MaxStampedPerFrame = 256;

    private static readonly (Key Key, KeyboardKey Raylib)[] Tracked = BuildKeyMap().Select(p => (p.Key, p.Value)).ToArray();
    private static readonly int[] TrackedIndex = BuildTrackedIndex();

    private readonly bool[] keyDown = new bool[Tracked.Length];
    private readonly List<StampedInput> stamped = new(MaxStampedPerFrame);
    private readonly StringBuilder typed = new();
    private bool mouseDown;
    private float wheel;
    private bool fullscreenToggle;
    private double framePeriod;
    private long frameStart;

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    public Vector2 MousePosition
    {
        get
        {
            var p = RL.GetMousePosition();
            return new Vector2(p.X, ScreenHeight - p.Y);
        }
    }

    public bool MouseButtonDown => mouseDown;

    public float TakeWheel()
    {
        var notches = wheel;
        wheel = 0;
        return notches;
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)TrackedIndex.Length && TrackedIndex[(int)key] is var i and >= 0 && keyDown[i];

    public string TakeTypedText()
    {
        var text = typed.ToString();
        typed.Clear();
        return text;
    }

    public void TakeStampedInput(List<StampedInput> into)
    {
        into.AddRange(stamped);
        stamped.Clear();
    }

    private void BeginPacing() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>Waits until one frame period has passed since the last frame began, reading input all the while.</summary>
    private void WaitForNextFrame()
    {
        if (framePeriod > 0)
        {
            var deadline = frameStart + (long)(framePeriod * Stopwatch.Frequency);
            while (true)
            {
                PollInput();
                var left = (deadline - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
                if (left <= 0) break;
                // Sleeps for most of the wait; the last stretch is spun, so a late wake-up never delays the frame.
                if (left > SpinSeconds) RL.WaitTime(Math.Min(left - SpinSeconds, PollInterval));
                else Thread.SpinWait(200);
            }
        }
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Reads the window's events now and stamps what changed.</summary>
    private void PollInput()
    {
        RL.PollInputEvents();
        SampleInput();
    }

    private bool TakeFullscreenToggle()
    {
        var toggle = fullscreenToggle;
        fullscreenToggle = false;
        return toggle;
    }

    /// <summary>
    /// After every read of the window's events: stamps what changed, keeps what was typed, the wheel's turn
    /// and a click on the close button (raylib forgets all three at the next read).
    /// </summary>
    private void SampleInput()
    {
        if (RL.WindowShouldClose()) closeRequested = true;
        double? stamp = null;
        var stampTaken = false;
        for (var i = 0; i < Tracked.Length; i++)
        {
            var down = RL.IsKeyDown(Tracked[i].Raylib);
            if (down == keyDown[i]) continue;
            keyDown[i] = down;
            if (!stampTaken) { stamp = StampNow(); stampTaken = true; }
            Add(new StampedInput(Tracked[i].Key, false, down, stamp));
            if (down && Tracked[i].Key == Key.F11) fullscreenToggle = true;
        }
        var mouse = RL.IsMouseButtonDown(MouseButton.Left);
        if (mouse != mouseDown)
        {
            mouseDown = mouse;
            if (!stampTaken) stamp = StampNow();
            Add(new StampedInput(Key.None, true, mouse, stamp));
        }
        wheel += RL.GetMouseWheelMove();
        Span<char> utf16 = stackalloc char[2];
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 32 || !Rune.TryCreate(c, out var rune)) continue;
            typed.Append(utf16[..rune.EncodeToUtf16(utf16)]);
        }
    }

    private void Add(StampedInput input)
    {
        if (stamped.Count < MaxStampedPerFrame) stamped.Add(input);
    }

    // The live clock, not the frame's sample of it: the moment of the press is what counts.
    private double? StampNow() => Runtime.Input.StampClock is { } clock ? clock.Voice.Time : null;

    private static int[] BuildTrackedIndex()
    {
        var index = new int[Enum.GetValues<Key>().Length];
        Array.Fill(index, -1);
        for (var i = 0; i < Tracked.Length; i++) index[(int)Tracked[i].Key] = i;
        return index;
    }
}
