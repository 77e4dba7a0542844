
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
        bool ended;
        if (ending == Ending.CloseButton)
        {
            // Clicked again every few seconds, as a player would: on a heavily loaded machine a close message
            // has once in some hundred runs gone unseen, and this test is about the click being honoured at all.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            do desktop.ClickClose(window);
            while (!(ended = app.WaitForExit(TimeSpan.FromSeconds(3))) && clock.Elapsed < Prompt);
        }
        else
        {
            DesktopSession.Signal(app.Pid, DesktopSession.SIGTERM);
            ended = app.WaitForExit(Prompt);
        }
        Assert.True(ended, "the app was still running " + Prompt.TotalSeconds + " s after it was told to close");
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
}
