using Pulsovar.Engine;
using Pulsovar.Engine.Platform;

namespace Pulsovar.Game.Online;

/// <summary>
/// Shares the screen: each press takes a screenshot into the player's data folder, waits frame by frame
/// until the file is there, and hands it with the hashtag to the share sheet.
/// </summary>
public sealed class ShareTwitterSystem : Component
{
    public const string ImageName = "image.png";
    public const string ShareText = "#Pulsovar ";

    // The full path of the screenshot that each running share step waits for.
    private readonly List<string> waiting = new();

    public static string ImagePath => Storage.PersistentDataPath + "/" + ImageName;

    /// <summary>Starts a share step: the old screenshot goes, this frame is captured once it has been drawn.</summary>
    public void Share()
    {
        var path = ImagePath;
        Storage.Delete(path);
        ScreenCapture.CaptureScreenshot(path);
        waiting.Add(path);
    }

    /// <summary>Share steps still waiting for their screenshot.</summary>
    public int Waiting => waiting.Count;

    protected override void Update()
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var path = waiting[i];
            if (!Storage.Exists(path)) continue;
            waiting.RemoveAt(i);
            ShareSheet.Share(ShareText, "", path);
        }
    }
}
