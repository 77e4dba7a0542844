namespace Pulsovar.Window.Tests;

/// <summary>
/// A sound server that stops answering (a wedged PulseAudio after a suspend, say) never holds the game:
/// opening the output waits for it a few seconds at most and the game then runs silent; closing the
/// window lets the output go without waiting for the server's answer.
/// </summary>
public sealed class StuckSoundServerTests : IDisposable
{
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(20);
    private readonly string data = Directory.CreateTempSubdirectory("pulsovar-stuck-sound-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void A_server_that_stops_answering_during_a_play_lets_the_window_close()
    {
        using var sound = new SoundServer();
        using var app = RunningApp.Start(data, new Dictionary<string, string> { ["PULSE_SERVER"] = sound.Address }, "--song", "Glimtide", "--level", "0", "--auto");
        app.WaitForLine("first frame done", Prompt);
        Assert.DoesNotContain("running silent", app.Output);
        Thread.Sleep(1000);
        sound.Freeze();
        Thread.Sleep(300);
        DesktopSession.Signal(app.Pid, DesktopSession.SIGTERM);
        Assert.True(app.WaitForExit(Prompt), "the app waited for the sound server: " + app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {app.Output}");
        Assert.Contains("audio: the sound server did not let the output device go", app.Output);
    }

    [Fact]
    public void A_server_that_does_not_answer_at_the_start_leaves_the_game_running_silent()
    {
        using var sound = new SoundServer();
        sound.Freeze();
        using var app = RunningApp.Start(data, new Dictionary<string, string> { ["PULSE_SERVER"] = sound.Address }, "--frames", "60");
        Assert.True(app.WaitForExit(Prompt), "the app waited for the sound server: " + app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {app.Output}");
        Assert.Contains("audio: the sound server did not answer within 5 s, running silent", app.Output);
    }
}
