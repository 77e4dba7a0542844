/*
 * Screenshot runs the app for a number of frames, has it write a PNG and returns the decoded
 * pixels. Pixel and ColourCount then let tests check that image without comparing whole files.
 * Both rely on Screenshot decoding to three bytes per pixel, in red, green, blue order.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using StbImageSharp;

namespace Pulsovar.Window.Tests;

/// <summary>Runs the real app in a window (under the X server the test command starts) and reads its screenshot.</summary>
internal static class AppWindow
{
    public static ImageResult Screenshot(string scene, int frames = 60, params string[] extra)
    {
        // Fails with a hint at once, before a process is started that could not open a window.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through the test command (xvfb-run)");
        var shot = Path.Combine(Path.GetTempPath(), $"pulsovar-{scene}-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("pulsovar-window-").FullName;
        var app = Path.Combine(AppContext.BaseDirectory, "Pulsovar.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PULSOVAR_CONTENT"] = Path.Combine(RepositoryRoot(), "content");
        foreach (var a in new[] { app, "--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, "--data", data })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the app did not finish");
        // The exit code is checked before the file, so a crash is reported with the app's own
        // output.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot written: " + stdout.Result);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        File.Delete(shot);
        return image;
    }

    // The content folder of this checkout, wherever the build output was put.
    internal static string RepositoryRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", ".."));

    /// <summary>
    /// Takes fractions from 0 to 1, where 1 is the last column or row: at a width of 101, fx 0.5
    /// gives x 50. Values outside that range can hit another row or run off the data.
    /// </summary>
    public static (byte r, byte g, byte b) Pixel(ImageResult image, double fx, double fy)
    {
        var x = (int)(fx * (image.Width - 1));
        var y = (int)(fy * (image.Height - 1));
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Number of distinct colours, coarsely bucketed: a flat or empty frame has very few.</summary>
    public static int ColourCount(ImageResult image)
    {
        var seen = new HashSet<int>();
        // Samples every seventh pixel and keeps the top four bits of each channel. (255, 128, 16)
        // and (250, 130, 20) both give 15, 8, 1 and count as one colour, so slight shading doesn't
        // raise the count.
        for (var i = 0; i < image.Data.Length; i += 3 * 7)
            seen.Add((image.Data[i] >> 4) << 8 | (image.Data[i + 1] >> 4) << 4 | image.Data[i + 2] >> 4);
        return seen.Count;
    }
}
