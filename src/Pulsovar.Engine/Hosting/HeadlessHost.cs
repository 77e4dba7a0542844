using System.Numerics;
using System.Text;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine;

/// <summary>
/// The host of tests and of headless runs: a manual clock with a fixed frame duration, scripted touches,
/// keys and typing, and a renderer that draws nothing. Frames run as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IRawInput
{
    private readonly HashSet<Key> keys = new();
    private readonly StringBuilder typed = new();
    private readonly List<StampedInput> stamped = new();

    public HeadlessHost(int width = 1080, int height = 1920, double frameDuration = 1.0 / 60.0)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameDuration = frameDuration;
        Runtime = new GameRuntime(width, height);
        Runtime.Input.Raw = this;
        Runtime.Input.AddSource(Touches);
        Graphics = new NullGraphics(width, height);
        Audio = new AudioEngine(new HeadlessAudioDevice());
    }

    /// <summary>The audio engine on the manual clock: sources advance by exactly the frame duration times their pitch.</summary>
    public AudioEngine Audio { get; }

    public GameRuntime Runtime { get; }
    public ScriptedTouchSource Touches { get; } = new();
    public NullGraphics Graphics { get; }
    public double FrameDuration { get; set; }

    /// <summary>Whether frames are also drawn (into nothing), which exercises every renderer.</summary>
    public bool DrawFrames { get; set; } = true;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public Vector2 MousePosition { get; set; }
    public bool MouseButtonDown { get; set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Graphics.Width = width;
        Graphics.Height = height;
    }

    public bool IsKeyDown(Key key) => keys.Contains(key);
    public void PressKey(Key key) => keys.Add(key);
    public void ReleaseKey(Key key) => keys.Remove(key);

    /// <summary>A key press that happened between frames at music time <paramref name="stamp"/>, as the window host stamps it.</summary>
    public void PressKey(Key key, double stamp)
    {
        keys.Add(key);
        stamped.Add(new StampedInput(key, false, true, stamp));
    }

    /// <summary>A key release that happened between frames at music time <paramref name="stamp"/>.</summary>
    public void ReleaseKey(Key key, double stamp)
    {
        keys.Remove(key);
        stamped.Add(new StampedInput(key, false, false, stamp));
    }

    /// <summary>The mouse button pressed (or released) between frames at music time <paramref name="stamp"/>.</summary>
    public void SetMouseButton(bool down, double stamp)
    {
        MouseButtonDown = down;
        stamped.Add(new StampedInput(Key.None, true, down, stamp));
    }

    public void TakeStampedInput(List<StampedInput> into)
    {
        into.AddRange(stamped);
        stamped.Clear();
    }
    public void Type(string text) => typed.Append(text);

    private float wheel;

    /// <summary>Turns the mouse wheel before the next frame; positive notches scroll up.</summary>
    public void Scroll(float notches) => wheel += notches;

    public float TakeWheel()
    {
        var w = wheel;
        wheel = 0f;
        return w;
    }

    public string TakeTypedText()
    {
        var s = typed.ToString();
        typed.Clear();
        return s;
    }

    public void LoadScene(string name, object? argument = null) => Runtime.Scenes.LoadScene(name, argument);

    public void RunFrame()
    {
        Audio.Tick(FrameDuration);
        Runtime.Frame(FrameDuration);
        if (DrawFrames) FrameRenderer.Render(Runtime, Graphics);
        Platform.ScreenCapture.TakePending();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or the limit; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }
}
