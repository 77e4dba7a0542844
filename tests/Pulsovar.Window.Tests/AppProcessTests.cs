/*
 * Starts the built app through dotnet as a child process and judges it by exit code and output
 * alone. Run gives each child a new data folder and, for these tests, no display. Bad options and
 * a missing display must both give exit code 2, while a headless run must give 0.
 */
using System.Diagnostics;

namespace Pulsovar.Window.Tests;

/// <summary>The app as a process: exit codes and messages without a window.</summary>
public class AppProcessTests
{
    private static (int code, string stdout, string stderr) Run(bool withDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pulsovar.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Both variables go, since either could lead to a display; only the child's environment
        // changes.
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment["PULSOVAR_DATA"] = Directory.CreateTempSubdirectory("pulsovar-app-").FullName;
        using var p = Process.Start(psi)!;
        // Both streams are read while the app runs; otherwise a full pipe could block it and the
        // wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the app did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void WithoutADisplayTheWindowRunExitsWithCode2AndOneLine()
    {
        var (code, stdout, stderr) = Run(false, "--frames", "10");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void HeadlessRunOfSixHundredFramesExitsCleanly()
    {
        var (code, _, stderr) = Run(false, "--headless", "--frames", "600");
        Assert.True(code == 0, stderr);
    }

    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--frames")]
    [InlineData("--headless --auto --song Glimtide --level 0 --speed 0", "--speed")]
    [InlineData("--headless --auto --song Glimtide --level 0 --offset NaN", "--offset")]
    public void UnknownIncompleteOrOutOfRangeOptionsExitWithCode2(string line, string? named = null)
    {
        var (code, stdout, stderr) = Run(false, line.Split(' '));
        Assert.Equal(2, code);
        // Without a named option the whole line must appear in the error. For the "--speed 0" case
        // it is enough that the message names "--speed".
        Assert.Contains(named ?? line, stderr);
        Assert.DoesNotContain("result ", stdout);
    }
}
