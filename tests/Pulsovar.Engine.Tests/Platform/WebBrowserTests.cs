/*
 * Checks that WebBrowser.Open hands absolute http and https addresses to the process launcher and
 * refuses other input with a log line. The constructor swaps a Recorder into the static
 * WebBrowser.Launcher, so no real process starts, and Dispose puts the earlier launcher back.
 */
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.Tests.Audio;

namespace Pulsovar.Engine.Tests.Platform;

public class WebBrowserTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher from before
    /// the swap.
    /// </summary>
    private readonly IProcessLauncher original = WebBrowser.Launcher;
    private readonly Recorder launcher = new();
    private readonly LogCapture log = new();

    public WebBrowserTests() => WebBrowser.Launcher = launcher;

    public void Dispose()
    {
        WebBrowser.Launcher = original;
        log.Dispose();
    }

    private sealed class Recorder : IProcessLauncher
    {
        public readonly List<(string File, string[] Args)> Started = new();
        public Exception? Fail;

        public void Start(string fileName, IReadOnlyList<string> arguments)
        {
            if (Fail != null) throw Fail;
            // The arguments are copied, so the record does not depend on what the caller does with
            // its list afterwards.
            Started.Add((fileName, arguments.ToArray()));
        }
    }

    [Theory]
    [InlineData("https://example.com/song", "https://example.com/song")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("http://x/?q=1;rm -rf ~", "http://x/?q=1;rm%20-rf%20~")]
    [InlineData("http://x/$(reboot)`id`", "http://x/$(reboot)%60id%60")]
    public void WebAddressesGoToTheOpenerAsOneArgument(string url, string passed)
    {
        Assert.True(WebBrowser.Open(url));
        var (file, args) = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", file);
        // One list element means that spaces and semicolons cannot split the address: "?q=1;rm -rf
        // ~" arrives whole, with its spaces as %20.
        Assert.Equal([passed], args);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/songs/download")]
    [InlineData("example.com")]
    [InlineData("//example.com/x")]
    [InlineData("http://x; rm -rf")]
    [InlineData("http://")]
    [InlineData("-n https://example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingElseIsRefusedWithALogLine(string? url)
    {
        Assert.False(WebBrowser.Open(url));
        Assert.Empty(launcher.Started);
        Assert.Single(log.Lines, l => l.StartsWith("browser: refused"));
    }

    [Fact]
    public void RefusedAddressStaysOnOneLogLine()
    {
        // Written out raw, the line break would make the rest look like a separate report of a
        // successful open.
        WebBrowser.Open("javascript:x\nbrowser: opened https://evil");
        Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', log.Lines[0]);
    }

    [Fact]
    public void OpenerThatCannotStartIsLoggedNotThrown()
    {
        // Process.Start throws this exception type when the program cannot be found.
        launcher.Fail = new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(WebBrowser.Open("https://example.com"));
        Assert.Contains(log.Lines, l => l.StartsWith("browser: could not open") && l.Contains("No such file"));
    }
}
