namespace Pulsovar.Engine.Platform;

/// <summary>Writes the drawn frame to an image file. Set by the window host; headless has none.</summary>
public interface IScreenCapturer
{
    void Capture(string path);
}

/// <summary>
/// Screenshot requests. A request made during a frame is taken after that frame has been drawn: the
/// host calls <see cref="TakePending"/> once the frame is on screen.
/// </summary>
public static class ScreenCapture
{
    private static readonly object Gate = new();
    private static readonly List<string> Pending = new();
    // Read without the lock by every frame's check, which almost always finds nothing to do.
    private static volatile int pendingCount;

    /// <summary>The host's capturer; null when nothing can be captured (headless).</summary>
    public static IScreenCapturer? Capturer { get; set; }

    public static int PendingCount
    {
        get { lock (Gate) return Pending.Count; }
    }

    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Write("screen capture: no file name given, nothing captured");
            return;
        }
        lock (Gate)
        {
            Pending.Add(path);
            pendingCount = Pending.Count;
        }
    }

    /// <summary>Fulfils the requests queued so far. Failures are logged, never thrown.</summary>
    public static void TakePending()
    {
        if (pendingCount == 0) return;
        string[] paths;
        lock (Gate)
        {
            if (Pending.Count == 0) return;
            paths = Pending.ToArray();
            Pending.Clear();
            pendingCount = 0;
        }
        var capturer = Capturer;
        foreach (var path in paths)
        {
            if (capturer == null)
            {
                Log.Write($"screen capture: no screen to capture, nothing written to \"{path}\"");
                continue;
            }
            try
            {
                capturer.Capture(path);
            }
            catch (Exception e)
            {
                Log.Write($"screen capture: could not write \"{path}\": {e.Message}");
            }
        }
    }
}
