using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Online;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: a dialog over the screen with the image and the
/// text, a button that copies the text to the clipboard, one that shows the image's folder in the file
/// manager, and one that closes it (as does Escape). A screen may build the dialog beforehand (hidden),
/// so its own keys can stand aside while it shows; otherwise the first share builds it.
/// </summary>
public static class ShareSheet
{
    public const string DialogName = "ShareDialog";

    /// <summary>Shows the dialog with the image and the text; the link text is shown under the text when there is one.</summary>
    public static ShareDialog Share(string text, string link, string imagePath)
    {
        var dialog = Find() ?? Build();
        dialog.Show(text, link, imagePath);
        return dialog;
    }

    /// <summary>The dialog's objects, hidden, on a canvas of its own above the screen.</summary>
    public static ShareDialog Build()
    {
        var canvas = new GameObject(DialogName).AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        var root = canvas.GameObject;
        var dialog = root.AddComponent<ShareDialog>();

        var shade = new GameObject("Shade", root).AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.75f);
        shade.rectTransform.sizeDelta = new Vector2(4000f, 4000f);
        NeonUi.Panel(root, "Panel", Vector2.Zero, new Vector2(660f, 1120f), NeonUi.PanelFill.WithAlpha(1f));
        NeonUi.Label(root, "Heading", new Vector2(0f, 500f), new Vector2(600f, 60f), "<b>SHARE</b>", 40, TextAnchor.MiddleCenter, NeonUi.Cyan);
        var image = new GameObject("Image", root).AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(560f, 620f);
        image.rectTransform.localPosition = new Vector3(0f, 140f, 0f);
        image.preserveAspect = true;
        image.raycastTarget = false;
        dialog.image = image;
        dialog.textLabel = NeonUi.Label(root, "Text", new Vector2(0f, -220f), new Vector2(600f, 60f), "", 34, TextAnchor.MiddleCenter, Color.White);
        dialog.status = NeonUi.Label(root, "Status", new Vector2(0f, -280f), new Vector2(600f, 40f), "", 22, TextAnchor.MiddleCenter, NeonUi.Dim);
        var copy = NeonUi.Button(root, "CopyButton", new Vector2(-160f, -380f), new Vector2(300f, 90f), "COPY TEXT", NeonUi.Cyan, dialog.CopyText);
        var folder = NeonUi.Button(root, "FolderButton", new Vector2(160f, -380f), new Vector2(300f, 90f), "OPEN FOLDER", NeonUi.Cyan, dialog.OpenFolder);
        var close = NeonUi.Button(root, "CloseButton", new Vector2(0f, -490f), new Vector2(280f, 90f), "CLOSE", NeonUi.Magenta, dialog.Close);
        // Escape is the dialog's own (it closes even without these keys); Enter presses the focused button.
        KeyboardNavigation.Attach(root, [copy, folder, close], null);
        root.SetActive(false);
        return dialog;
    }

    private static ShareDialog? Find()
    {
        foreach (var root in GameRuntime.Current.Scenes.Active.RootObjects)
            if (root.GetComponentInChildren<ShareDialog>(includeInactive: true) is { } dialog && !root.IsDestroyed) return dialog;
        return null;
    }
}
