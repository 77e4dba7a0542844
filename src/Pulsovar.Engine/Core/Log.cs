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

    private static long dropped;

    /// <summary>Lines that the console or the log file would not take (a full disk, a closed pipe); the game runs on regardless.</summary>
    public static long DroppedWrites => Interlocked.Read(ref dropped);

    /// <summary>Writes one line. Never throws: a line the console or the file cannot take is dropped and counted.</summary>
    public static void Write(string line)
    {
        Action<string>[] sinks;
        lock (Gate)
        {
            if (ToConsole) TryWrite(Console.Out, line);
            if (file != null) TryWrite(file, line);
            sinks = Sinks.ToArray();
        }
        foreach (var sink in sinks) sink(line);
    }

    private static void TryWrite(TextWriter writer, string line)
    {
        try { writer.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            Interlocked.Increment(ref dropped);
        }
    }

    /// <summary>Sends the log's file lines to <paramref name="writer"/> instead of a file (tests give one that fails).</summary>
    public static void UseFileWriter(TextWriter writer)
    {
        lock (Gate)
        {
            CloseFileLocked();
            file = writer;
        }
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
                CloseFileLocked();
                file = new StreamWriter(path, false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { Console.Error.WriteLine("log file unavailable: " + e.Message); }
                catch (IOException) { Interlocked.Increment(ref dropped); }
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        // Closing flushes, and on a full disk the flush fails; what it held is dropped.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            Interlocked.Increment(ref dropped);
        }
        file = null;
    }

    private sealed class Detach(Action action) : IDisposable
    {
        private Action? action = action;
        public void Dispose() { action?.Invoke(); action = null; }
    }
}
