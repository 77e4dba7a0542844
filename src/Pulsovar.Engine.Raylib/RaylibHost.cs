using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using System.Runtime.InteropServices;
using Pulsovar.Engine.Raylib.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulsovar.Engine.Raylib;

/// <summary>Options of a windowed run.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Pulsovar";
    /// <summary>Stop after this many frames (none: run until the window closes).</summary>
    public long? FrameLimit { get; init; }
    /// <summary>Written as PNG after the last frame has been drawn.</summary>
    public string? ScreenshotPath { get; init; }
    public string? FontPath { get; init; }
    /// <summary>Keep how long each frame took to draw, in milliseconds (for benchmarks).</summary>
    public bool RecordDrawTimes { get; init; }
    /// <summary>Ignore the target frame rate and vertical sync, so draw times hold no waiting (for benchmarks).</summary>
    public bool Unpaced { get; init; }
}

/// <summary>
/// The desktop host: a resizable raylib window that runs the engine's frame loop, feeds it the mouse
/// (as finger 0) and the keyboard, draws the world and the user interface, and honours the target frame
/// rate and vertical sync. While it waits for the next frame it keeps reading the window's events, so
/// every press and release is stamped with the music clock's time at the moment it happened
/// (RaylibHost.Input.cs). F11 toggles fullscreen; closing the window ends the run.
/// </summary>
public sealed partial class RaylibHost : IRawInput
{
    private RaylibGraphics? graphics;
    private int appliedFps = int.MinValue;
    private int appliedVsync = -1;
    private readonly List<double> drawTimes = new();

    /// <summary>Milliseconds each frame took to draw, when the options asked for them.</summary>
    public IReadOnlyList<double> DrawTimes => drawTimes;

    /// <summary>Of each frame's draw time, the milliseconds spent walking the scene and issuing the shapes (the rest is the GPU and the swap).</summary>
    public IReadOnlyList<double> SubmitTimes => submitTimes;
    private readonly List<double> submitTimes = new();

    /// <summary>Of each frame, the runs of one texture its quads were drawn in (text apart), when draw times are kept.</summary>
    public IReadOnlyList<int> TextureRuns => textureRuns;
    private readonly List<int> textureRuns = new();
    private bool recordTimes;

    public RaylibHost(GameRuntime runtime)
    {
        Runtime = runtime;
        Resources.SpriteLoaded = NativeSpriteImages.DecodeAhead;
        runtime.Input.Raw = this;
        runtime.Input.AddSource(new MouseTouchSource());
    }

    public GameRuntime Runtime { get; }

    /// <summary>Whether a display is there to open a window on (raylib crashes the process without one).</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Fires when the window is open, before the first frame runs.</summary>
    public event Action? WindowOpened;

    /// <summary>Fires every frame before the frame loop, with the frame's duration.</summary>
    public event Action<double>? FrameStarting;

    /// <summary>
    /// Opens the window and runs frames until it is closed (its close button, <see cref="Application.Quit"/>,
    /// <see cref="RequestClose"/>, or a termination signal) or the frame limit is reached. Everything the
    /// window opened is let go in reverse order however the run ends.
    /// </summary>
    public int Run(WindowOptions options)
    {
        closeRequested = false;
        quit = false;
        // From before the window opens, so that a signal while it opens ends the run as one during the frames does.
        using var signals = CloseOnSignals();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // A minimised window keeps running: raylib would otherwise block in its event wait until the window
        // is shown again, while the music plays on and a close request or a signal waits unheard.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (Runtime.Clock.VSyncCount > 0 && !options.Unpaced) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Write("window could not be opened");
            return 1;
        }
        appliedVsync = Runtime.Clock.VSyncCount;
        RL.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
        var headlessClipboard = Clipboard.Current;
        AudioEngine? audio = null;
        try
        {
            graphics = new RaylibGraphics(options.FontPath);
            graphics.BeginFrame();
            audio = new AudioEngine(new RaylibAudioDevice());
            Application.QuitHandler = RequestClose;
            recordTimes = options.RecordDrawTimes;
            if (recordTimes && options.FrameLimit is { } frameLimit and < int.MaxValue)
            {
                // Room for every frame up front, so keeping the times allocates nothing during the frames.
                drawTimes.EnsureCapacity((int)frameLimit);
                submitTimes.EnsureCapacity((int)frameLimit);
                textureRuns.EnsureCapacity((int)frameLimit);
            }
            ScreenCapture.Capturer = new FrameCapturer();
            Clipboard.Current = new WindowClipboard();
            WindowOpened?.Invoke();
            RunFrames(options, audio);
        }
        finally
        {
            ScreenCapture.Capturer = null;
            Clipboard.Current = headlessClipboard;
            // Sound first: its thread calls into the game until the device has stopped.
            audio?.Dispose();
            // Textures and the font belong to the window's GL context, so they go before it.
            graphics?.Dispose();
            graphics = null;
            RL.CloseWindow();
        }
        return 0;
    }

    private void RunFrames(WindowOptions options, AudioEngine audio)
    {
        long frames = 0;
        BeginPacing();
        while (!closeRequested && !quit)
        {
            if (!options.Unpaced) ApplyPacing();
            if (TakeFullscreenToggle()) RL.ToggleBorderlessWindowed();
            // A frame lasts from one frame's start to the next (the end of the wait), as the display paces them.
            var loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
            var dt = frames == 0 ? 1.0 / 60.0 : Math.Clamp((loopStart - previousLoopStart) / (double)System.Diagnostics.Stopwatch.Frequency, 0.0, 0.25);
            previousLoopStart = loopStart;
            FrameStarting?.Invoke(dt);
            audio.Tick(dt);
            Runtime.Frame(dt);
            frames++;
            var last = options.FrameLimit is { } limit && frames >= limit;
            if (last && options.ScreenshotPath != null) ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
            // A read between the frame's steps and its drawing shortens the longest stretch without one.
            if (!options.Unpaced) PollInput();
            var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawFrame();
            SampleInput();
            if (options.RecordDrawTimes) drawTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
            if (last) break;
            if (!options.Unpaced) WaitForNextFrame();
        }
    }

    /// <summary>Ends the run after the current frame, as the window's close button does; safe from any thread.</summary>
    public void RequestClose() => quit = true;

    // Set from the quit call, a signal's thread or the close button; read by the frame loop.
    private volatile bool quit;
    // The window's close button, latched: raylib forgets it at its next read of the events, and the host reads them many times a frame.
    private bool closeRequested;
    private long previousLoopStart;

    /// <summary>
    /// Termination (kill, a session ending), interrupt (Ctrl+C in the terminal) and hang-up close the window
    /// as its close button does, so the run ends through the same path and what it still has to write gets
    /// written. A second signal while the first is being handled takes its ordinary course and ends the process.
    /// </summary>
    private IDisposable CloseOnSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (quit) return;
                    context.Cancel = true;
                    RequestClose();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not a signal this system delivers.
            }
        }
        return new SignalRegistrations(registrations);
    }

    private sealed class SignalRegistrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    private void DrawFrame()
    {
        RL.BeginDrawing();
        graphics!.BeginFrame();
        var submitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameRenderer.Render(Runtime, graphics);
        graphics.Flush();
        if (recordTimes)
        {
            submitTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(submitStart).TotalMilliseconds);
            textureRuns.Add(graphics.RunsThisFrame);
        }
        if (ScreenCapture.PendingCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            ScreenCapture.TakePending();
        }
        RL.EndDrawing();
    }

    /// <summary>Reads the drawn frame back before it is presented; the folder of the path is kept (raylib's TakeScreenshot drops it).</summary>
    private sealed class FrameCapturer : IScreenCapturer
    {
        public void Capture(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, path)) Log.Write("screenshot not written: " + path);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    /// <summary>The desktop's clipboard, through the window (main thread only, as every caller is).</summary>
    private sealed class WindowClipboard : IClipboard
    {
        public void SetText(string text) => RL.SetClipboardText(text);
        public string GetText() => RL.GetClipboardText_() ?? "";
    }

    private void ApplyPacing()
    {
        var vsync = Runtime.Clock.VSyncCount;
        if (vsync != appliedVsync)
        {
            if (vsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = vsync;
        }
        // Synced frames are also capped at the display's rate divided by the sync count: where the driver
        // ignores the sync (a virtual display, some compositors) the loop would otherwise spin unpaced.
        // The host waits for the frame's end itself (raylib's own wait would not read input meanwhile).
        var fps = vsync > 0 ? Math.Max(1, DisplayRefreshRate() / vsync) : Math.Max(0, Runtime.Clock.TargetFrameRate);
        if (fps != appliedFps)
        {
            framePeriod = fps > 0 ? 1.0 / fps : 0;
            appliedFps = fps;
        }
    }

    private static int DisplayRefreshRate()
    {
        var rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    private static Dictionary<Key, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) map[k] = KeyboardKey.F1 + (k - Key.F1);
        map[Key.Space] = KeyboardKey.Space; map[Key.Enter] = KeyboardKey.Enter; map[Key.Escape] = KeyboardKey.Escape;
        map[Key.Backspace] = KeyboardKey.Backspace; map[Key.Tab] = KeyboardKey.Tab; map[Key.Delete] = KeyboardKey.Delete;
        map[Key.Home] = KeyboardKey.Home; map[Key.End] = KeyboardKey.End; map[Key.Left] = KeyboardKey.Left;
        map[Key.Right] = KeyboardKey.Right; map[Key.Up] = KeyboardKey.Up; map[Key.Down] = KeyboardKey.Down;
        map[Key.Semicolon] = KeyboardKey.Semicolon; map[Key.Comma] = KeyboardKey.Comma; map[Key.Period] = KeyboardKey.Period;
        map[Key.Slash] = KeyboardKey.Slash; map[Key.Minus] = KeyboardKey.Minus; map[Key.Equals] = KeyboardKey.Equal;
        map[Key.Apostrophe] = KeyboardKey.Apostrophe; map[Key.Grave] = KeyboardKey.Grave;
        map[Key.LeftBracket] = KeyboardKey.LeftBracket; map[Key.RightBracket] = KeyboardKey.RightBracket; map[Key.Backslash] = KeyboardKey.Backslash; map[Key.LeftShift] = KeyboardKey.LeftShift;
        map[Key.RightShift] = KeyboardKey.RightShift; map[Key.LeftControl] = KeyboardKey.LeftControl;
        map[Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }
}
