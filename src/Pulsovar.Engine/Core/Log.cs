namespace Pulsovar.Engine;

/// <summary>
/// The engine's log: single lines to standard output, to the run's log file and to any
/// attached sink. Thread-safe, because audio decoding and network completions may log
/// from worker threads before they are marshalled to the main thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new();
    private static TextWriter? file;

    /// <summary>When false, lines are not echoed to standard output (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Write(string line)
    {
        Action<string>[] sinks;
        lock (Gate)
        {
            if (ToConsole) Console.Out.WriteLine(line);
            file?.WriteLine(line);
            sinks = Sinks.ToArray();
        }
        foreach (var sink in sinks) sink(line);
    }

    /// <summary>Attaches a sink; dispose the result to detach it.</summary>
    public static IDisposable AddSink(Action<string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Detach(() => { lock (Gate) Sinks.Remove(sink); });
    }

    /// <summary>
    /// Opens "pulsovar.log" in <paramref name="folder"/> for this run; the previous run's log
    /// is kept beside it as "pulsovar.previous.log".
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, "pulsovar.log");
                if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "pulsovar.previous.log"), true);
                file?.Dispose();
                file = new StreamWriter(path, false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("log file unavailable: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    private sealed class Detach(Action action) : IDisposable
    {
        private Action? action = action;
        public void Dispose() { action?.Invoke(); action = null; }
    }
}
