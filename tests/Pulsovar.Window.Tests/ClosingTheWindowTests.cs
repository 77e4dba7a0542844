using System.Diagnostics;

namespace Pulsovar.Window.Tests;

/// <summary>
/// The app in its window ends as a desktop program should, whatever ends it: the close button, a
/// termination signal, either of them while the window is minimised. It exits with 0, promptly, and writes
/// what it still had to write.
/// </summary>
public sealed class ClosingTheWindowTests : IDisposable
{
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(15);
    private readonly string data = Directory.CreateTempSubdirectory("pulsovar-close-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    public enum Ending { CloseButton, Terminate }

    [Theory]
    [InlineData("title", Ending.CloseButton, false)]
    [InlineData("title", Ending.Terminate, false)]
    [InlineData("title", Ending.CloseButton, true)]
    [InlineData("play", Ending.CloseButton, false)]
    [InlineData("play", Ending.Terminate, true)]
    public void The_run_ends_with_exit_code_0(string what, Ending ending, bool minimised)
    {
        string[] args = what == "play" ? ["--song", "Glimtide", "--level", "0", "--auto"] : [];
        using var app = RunningApp.Start(data, args);
        using var desktop = new DesktopSession();
        var window = desktop.WaitForWindow(app.Pid, Prompt);
        app.WaitForLine("first frame done", Prompt);
        if (minimised) desktop.SetMinimised(window, true);
        Thread.Sleep(300);
        if (ending == Ending.CloseButton) desktop.ClickClose(window);
        else DesktopSession.Signal(app.Pid, DesktopSession.SIGTERM);
        Assert.True(app.WaitForExit(Prompt), "the app was still running " + Prompt.TotalSeconds + " s after it was told to close");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {app.Output}");
    }

    [Fact]
    public void A_minimised_window_keeps_running_its_frames()
    {
        using var app = RunningApp.Start(data, "--frames", "240");
        using var desktop = new DesktopSession();
        var window = desktop.WaitForWindow(app.Pid, Prompt);
        desktop.SetMinimised(window, true);
        Assert.True(app.WaitForExit(Prompt), "the run stood still while its window was minimised");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {app.Output}");
    }

    [Fact]
    public void A_play_recorded_until_the_window_is_closed_by_a_signal_is_written()
    {
        var record = Path.Combine(data, "played.txt");
        using var app = RunningApp.Start(data, "--song", "Glimtide", "--level", "0", "--record", record);
        app.WaitForLine("first frame done", Prompt);
        Thread.Sleep(1500);
        DesktopSession.Signal(app.Pid, DesktopSession.SIGTERM);
        Assert.True(app.WaitForExit(Prompt), "the app did not end");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {app.Output}");
        Assert.Contains("touches recorded: " + record, app.Output);
        Assert.StartsWith("# times: stamped", File.ReadAllText(record));
    }

    /// <summary>The app started in its window, with its output collected as it comes.</summary>
    private sealed class RunningApp : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();

        private RunningApp(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public static RunningApp Start(string data, params string[] args)
        {
            Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
                "window tests need a display: run them through the test command (xvfb-run)");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["PULSOVAR_CONTENT"] = Path.Combine(AppWindow.RepositoryRoot(), "content");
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
                if (process.HasExited || DateTime.UtcNow > until) throw new TimeoutException("no \"" + text + "\" from the app: " + Output);
                Thread.Sleep(50);
            }
        }

        public bool WaitForExit(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout)) return false;
            process.WaitForExit();
            return true;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }
    }
}
