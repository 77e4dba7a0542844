/*
 * Checks locale-aware text comparison, random UUID text and the screen capture queue. Screen
 * capture works in two steps: CaptureScreenshot only queues a path, and TakePending later hands
 * each queued path to the static Capturer. Both the culture and the capture state outlive a single
 * test, so each class puts them back when it is done.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.Tests.Audio;

namespace Pulsovar.Engine.Tests.Platform;

public class SmallServicesTests
{
    [Theory]
    [InlineData("de-DE", -1)]
    [InlineData("sv-SE", 1)]
    public void ComparisonFollowsTheCurrentLocale(string culture, int sign)
    {
        // German sorts "ä" with "a"; Swedish puts it after "z".
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // Only the sign of a comparison carries meaning, so it is reduced to -1, 0 or 1: in
            // Swedish "äpple" follows "zebra" and gives 1.
            Assert.Equal(sign, Math.Sign(TextCompare.Compare("äpple", "zebra")));
            Assert.Equal(0, TextCompare.Compare("Song", "Song"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void UuidsAreRandomVersionFourInLowercaseText()
    {
        // The fixed 4 is the UUID version, and [89ab] holds the variant bits 10xx.
        var pattern = new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$");
        // ToList generates the values once; a lazy sequence would make new ones at each pass, and
        // the checks would look at different sets.
        var seen = Enumerable.Range(0, 1000).Select(_ => Uuid.NewV4Text()).ToList();
        Assert.All(seen, u => Assert.Matches(pattern, u));
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }
}

public class ScreenCaptureTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // The capturer is cleared before the queue is drained, so leftover requests do not reach a
        // test's recorder.
        ScreenCapture.Capturer = null;
        ScreenCapture.TakePending();
        log.Dispose();
    }

    private sealed class Recorder : IScreenCapturer
    {
        public readonly List<string> Paths = new();
        public void Capture(string path)
        {
            // Throwing before the path is added means Paths lists only captures that succeeded.
            if (path.EndsWith("bad.png")) throw new IOException("disk full");
            Paths.Add(path);
        }
    }

    [Fact]
    public void RequestIsTakenWhenTheHostHasDrawnTheFrame()
    {
        var recorder = new Recorder();
        ScreenCapture.Capturer = recorder;
        ScreenCapture.CaptureScreenshot("/data/image.png");
        Assert.Empty(recorder.Paths);
        Assert.Equal(1, ScreenCapture.PendingCount);

        ScreenCapture.TakePending();
        Assert.Equal(["/data/image.png"], recorder.Paths);
        // A second drain must find nothing, which shows that a request leaves the queue once
        // taken.
        ScreenCapture.TakePending();
        Assert.Single(recorder.Paths);
    }

    [Fact]
    public void HeadlessWritesNothingAndSaysSo()
    {
        // The random name keeps a file left by another run from upsetting the File.Exists check.
        var path = Path.Combine(Path.GetTempPath(), "pv-shot-" + Guid.NewGuid().ToString("N") + ".png");
        ScreenCapture.CaptureScreenshot(path);
        ScreenCapture.TakePending();
        Assert.False(File.Exists(path));
        Assert.Contains(log.Lines, l => l.StartsWith("screen capture: ") && l.Contains(path));
    }

    [Fact]
    public void FailedCaptureIsLoggedAndTheNextStillRuns()
    {
        var recorder = new Recorder();
        ScreenCapture.Capturer = recorder;
        ScreenCapture.CaptureScreenshot("/data/bad.png");
        ScreenCapture.CaptureScreenshot("/data/good.png");
        ScreenCapture.TakePending();
        Assert.Equal(["/data/good.png"], recorder.Paths);
        Assert.Contains(log.Lines, l => l.Contains("bad.png") && l.Contains("disk full"));
    }
}
