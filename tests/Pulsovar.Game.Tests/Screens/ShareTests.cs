/*
 * Presses the result screen's share button and checks the image file, the dialog that opens, its
 * buttons and its keys. The capturer, launcher and clipboard are static, so the tests put their
 * own in place, and Dispose restores the capturer and the launcher. FrameNumberCapturer writes a
 * frame number instead of a picture, which shows when the capture was made, and RecordingLauncher
 * notes each start without opening a program.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The result screen's share button: a fresh screenshot of the frame of the press, then the share dialog.</summary>
public sealed class ShareTests : IDisposable
{
    private readonly ScreenRig rig = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the launcher below hold the
    /// values from before the swap.
    /// </summary>
    private readonly IScreenCapturer? capturerBefore = ScreenCapture.Capturer;
    private readonly IProcessLauncher launcherBefore = FileManager.Launcher;
    private readonly RecordingLauncher launcher = new();

    public ShareTests()
    {
        GameSetting.data = new SaveData { playerName = "Me", firstUse = false };
        HighScoreSystem.data = new HighScoreData();
        GameSetting.infomation = new MusicInfomation { number = 0, title = "Neon Causeway", artwork = "Neon Causeway", level = [4, 9, 12] };
        FileManager.Launcher = launcher;
        Clipboard.Current = new Clipboard.MemoryClipboard();
    }

    public void Dispose()
    {
        ScreenCapture.Capturer = capturerBefore;
        FileManager.Launcher = launcherBefore;
        GameSetting.infomation = null;
        rig.Dispose();
    }

    private string ImagePath => Path.Combine(rig.Folder, ShareTwitterSystem.ImageName);

    /// <summary>
    /// Waits until the exit video is gone, because the buttons lie under it until then.
    /// </summary>
    private void OpenResult()
    {
        rig.Host.LoadScene(ResultScene.Name);
        rig.RunUntil(() => rig.FindObject("videoOutShort") is not { ActiveSelf: true });
    }

    [Fact]
    public void AStaleImageIsDeletedAndTheDialogGetsTheFrameOfThePress()
    {
        // Sharing waits for the image to appear, so an old file left in place would be taken for
        // the new one.
        File.WriteAllText(ImagePath, "stale");
        ScreenCapture.Capturer = new FrameNumberCapturer();
        OpenResult();
        var pressed = -1L;
        rig.Find<ShareTwitterSystem>();
        var button = rig.FindObject("ShareButton")!.GetComponent<Pulsovar.Engine.UI.Button>()!;
        // Notes the frame in which the click fires, to compare with the number the capturer
        // writes.
        button.onClick.AddListener(() => pressed = Time.frameCount);
        rig.Tap("ShareButton");
        rig.Host.RunFrame();

        Assert.Equal(pressed.ToString(), File.ReadAllText(ImagePath));
        var dialog = rig.FindObject(ShareSheet.DialogName)!;
        Assert.True(dialog.ActiveSelf);
        var shown = dialog.GetComponent<ShareDialog>()!;
        Assert.Equal("#Pulsovar ", shown.textLabel!.text);
        Assert.Equal(ImagePath, shown.imagePath);

        rig.Tap("CopyButton");
        Assert.Equal("#Pulsovar ", Clipboard.GetText());
        rig.Tap("FolderButton");
        var (program, arguments) = Assert.Single(launcher.Started);
        Assert.Equal(FileManager.Opener, program);
        // The launcher gets the folder, not the image in it.
        Assert.Equal([rig.Folder], arguments);
        // The keys reach the same buttons: the focus starts on COPY TEXT, Right moves it on, Enter presses.
        rig.Press(Key.Right);
        rig.Press(Key.Enter);
        Assert.Equal(2, launcher.Started.Count);
        // Enter must press the dialog's button only and not start a scene change on the result
        // screen behind it.
        Assert.Null(rig.Find<ResultSystem>().ope);

        // Escape closes the dialog and leaves the result screen where it is.
        rig.Press(Key.Escape);
        rig.Host.RunFrames(2);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(ResultScene.Name, rig.Scenes.ActiveSceneName);
    }

    [Fact]
    public void WithoutACaptureTheStepKeepsWaitingAndNoOldImageIsShared()
    {
        File.WriteAllText(ImagePath, "stale");
        ScreenCapture.Capturer = null;
        OpenResult();
        rig.Tap("ShareButton");
        rig.Host.RunFrames(5);
        // The old image is deleted although no capture replaces it, so the one share stays waiting
        // and the dialog stays closed.
        Assert.False(File.Exists(ImagePath));
        Assert.Equal(1, rig.Find<ShareTwitterSystem>().Waiting);
        Assert.False(rig.FindObject(ShareSheet.DialogName)!.ActiveSelf);
    }

    // Writes the number of the frame whose drawing it captures.
    private sealed class FrameNumberCapturer : IScreenCapturer
    {
        public void Capture(string path) => File.WriteAllText(path, Time.frameCount.ToString());
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<(string, string[])> Started { get; } = new();
        /// <summary>
        /// The arguments are copied, so later changes to the caller's list cannot alter the record.
        /// </summary>
        public void Start(string fileName, IReadOnlyList<string> arguments) => Started.Add((fileName, arguments.ToArray()));
    }
}
