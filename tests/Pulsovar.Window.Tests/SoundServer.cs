using System.Diagnostics;

namespace Pulsovar.Window.Tests;

/// <summary>
/// A PulseAudio server of the test's own (one null sink, on a socket in a temporary folder), which the test
/// can freeze and thaw as a sound server that stops answering would.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    private readonly Process server;
    private readonly string folder = Directory.CreateTempSubdirectory("pulsovar-sound-").FullName;

    public SoundServer()
    {
        var socket = Path.Combine(folder, "pulse.sock");
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--log-target=stderr",
                     "-L", "module-native-protocol-unix socket=" + socket + " auth-anonymous=1",
                     "-L", "module-null-sink sink_name=test rate=48000 channels=2",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;
        psi.Environment["HOME"] = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        server = Process.Start(psi)!;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(socket))
        {
            if (server.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("the sound server did not start");
            Thread.Sleep(50);
        }
        Address = "unix:" + socket;
    }

    /// <summary>For PULSE_SERVER.</summary>
    public string Address { get; }

    /// <summary>Stops the server where it stands: it keeps its connections and answers nothing.</summary>
    public void Freeze() => DesktopSession.Signal(server.Id, DesktopSession.SIGSTOP);

    public void Dispose()
    {
        try
        {
            DesktopSession.Signal(server.Id, DesktopSession.SIGCONT);
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It had ended.
        }
        server.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
