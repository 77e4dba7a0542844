/*
 * Starts the app as a child process through dotnet and gathers both its output streams into one
 * list. Reader callbacks add lines while the test thread reads them through Output, so the list is
 * locked on both sides. Tests wait for a line or for the exit, and read ExitCode only after
 * WaitForExit has returned true.
 */
using System.Diagnostics;

namespace Pulsovar.Window.Tests;

/// <summary>The app started in its window, with its output collected as it comes.</summary>
internal sealed class RunningApp : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    private RunningApp(Process process)
    {
        this.process = process;
        // A null Data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static RunningApp Start(string data, params string[] args) => Start(data, new Dictionary<string, string>(), args);

    public static RunningApp Start(string data, Dictionary<string, string> environment, params string[] args)
    {
        // Checked before the process starts, so a missing display fails with this hint.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through the test command (xvfb-run)");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PULSOVAR_CONTENT"] = Path.Combine(AppWindow.RepositoryRoot(), "content");
        // Applied after the content path, so a caller's value replaces it.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pulsovar.dll"), "--data", data }.Concat(args))
            psi.ArgumentList.Add(a);
        return new RunningApp(Process.Start(psi)!);
    }

    public int Pid => process.Id;
    public int ExitCode => process.ExitCode;

    public string Output
    {
        get { lock (lines) return string.Join('\n', lines); }
    }

    public void WaitForLine(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!Output.Contains(text))
        {
            // An app that has exited ends the wait early, and the message carries its output.
            if (process.HasExited || DateTime.UtcNow > until) throw new TimeoutException("no \"" + text + "\" from the app: " + Output);
            Thread.Sleep(50);
        }
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        // The timed overload can return before the redirected output has been read to its end; the
        // one without a timeout waits for that too, so Output is complete afterwards.
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        // Kills child processes as well, so a failed test leaves none running.
        if (!process.HasExited) process.Kill(true);
        process.Dispose();
    }
}
