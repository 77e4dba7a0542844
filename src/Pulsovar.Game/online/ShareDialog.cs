/*
 * Shows a share text with its image and handles copying, opening the image's folder and closing.
 * Show stores the text and path that CopyText and OpenFolder use later, so it comes before them.
 * Closing only deactivates the object, so a later Show can reuse it. Label and image fields may be
 * null, and their updates are then skipped.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Online;

/// <summary>The share dialog: what it shows and what its buttons do.</summary>
public sealed class ShareDialog : Component
{
    public string text = "";
    public string imagePath = "";
    public Image? image;
    public Text? textLabel;
    public Text? status;

    public void Show(string shareText, string link, string path)
    {
        text = shareText;
        imagePath = path;
        if (image != null) image.sprite = LoadImage(path);
        if (textLabel != null) textLabel.text = shareText + (link.Length > 0 ? "\n" + link : "");
        if (status != null) status.text = Path.GetFileName(path);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Close();
    }

    public void CopyText()
    {
        var copied = Clipboard.SetText(text);
        if (status != null) status.text = copied ? "copied to the clipboard" : "could not copy";
    }

    /// <summary>Shows the image's folder in the file manager.</summary>
    public void OpenFolder()
    {
        // The path is made absolute first, so a bare file name still yields a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(imagePath)) ?? ".";
        if (!FileManager.OpenFolder(folder) && status != null) status.text = "could not open the folder";
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// Returns null when the file can't be read or decoded, which makes Show clear the previous
    /// picture; exceptions other than I/O and access errors pass through.
    /// </summary>
    private static Sprite? LoadImage(string path)
    {
        try
        {
            if (Sprite.Decode(Path.GetFileName(path), File.ReadAllBytes(path)) is { } sprite) return sprite;
            Log.Write("share: image unreadable: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("share: image unreadable: " + e.Message);
        }
        return null;
    }
}
