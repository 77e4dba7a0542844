namespace Pulsovar.Engine;

/// <summary>Frame timing of a runtime. Game time advances by each frame's duration.</summary>
public sealed class TimeState
{
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public long FrameCount { get; private set; }
    public int FixedStepsThisFrame { get; internal set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Frames per second the window host paces to when vertical sync is off; −1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    internal void BeginFrame(double dt)
    {
        FrameCount++;
        DeltaTime = (float)dt;
        Time += dt;
    }
}

/// <summary>Shorthand for the current runtime's timing.</summary>
public static class Time
{
    private static TimeState S => GameRuntime.Current.Clock;
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float unscaledDeltaTime => S.DeltaTime;
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float time => (float)S.Time;
    public static long frameCount => S.FrameCount;
}

/// <summary>Application-wide settings the hosts honour: frame rate and vertical sync.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => GameRuntime.Current.Clock.TargetFrameRate;
        set => GameRuntime.Current.Clock.TargetFrameRate = value;
    }

    public static int vSyncCount
    {
        get => GameRuntime.Current.Clock.VSyncCount;
        set => GameRuntime.Current.Clock.VSyncCount = value;
    }

    /// <summary>What quitting does; the host sets it (the window host closes the window).</summary>
    public static Action QuitHandler { get; set; } = () => Log.Write("quit requested");

    public static void Quit() => QuitHandler();
}
