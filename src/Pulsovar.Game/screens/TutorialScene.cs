using System.Numerics;
using System.Text.Json;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The tutorial: the play scene with the tutorial's own chart and song, its end going back to the menu, and
/// five explanation panels that a timeline shows and hides in step with the music.
/// </summary>
public static class TutorialScene
{
    public const string Name = GameController.TutorialScene;
    public const string TimelineResource = "Tutorial/Timeline";

    /// <summary>When a panel shows and hides, in seconds of the tutorial music.</summary>
    public sealed record PanelSpan(int panel, string resource, double show, double hide);

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var controller = GameScene.BuildPlayScene(ctx, GameScene.RequestOf(ctx));
        var canvas = new GameObject("TutorialCanvas").AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var tutorial = canvas.GameObject.AddComponent<TutorialSystem>();
        tutorial.audioSource = controller.GameObject.GetComponent<AudioSource>();
        tutorial.canvas = canvas.GameObject;
        var director = canvas.GameObject.AddComponent<TimelinePlayer>();
        director.timeUpdateMode = TimelinePlayer.UpdateMode.Manual;
        director.wrapMode = TimelinePlayer.WrapMode.Hold;
        tutorial.director = director;

        var panels = new GameObject[5];
        for (var i = 0; i < panels.Length; i++)
        {
            var image = new GameObject("tutorial" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), canvas.GameObject).AddComponent<Image>();
            image.sprite = Resources.LoadSprite("Tutorial/Panel" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            image.preserveAspect = true;
            image.raycastTarget = false;
            image.rectTransform.sizeDelta = new Vector2(700, 394);
            image.rectTransform.localPosition = new Vector3(0, 330, 0);
            image.GameObject.SetActive(false);
            panels[i] = image.GameObject;
        }
        HoldRuleLine(panels[HoldPanel - 1], controller.preferences);
        (tutorial.tutorial1, tutorial.tutorial2, tutorial.tutorial3, tutorial.tutorial4, tutorial.tutorial5) = (panels[0], panels[1], panels[2], panels[3], panels[4]);
        foreach (var span in ReadTimeline(Resources.LoadText(TimelineResource)))
            if (span.panel >= 1 && span.panel <= panels.Length) director.AddActivation(panels[span.panel - 1], span.show, span.hide);
        director.playOnAwake = true;
    }

    /// <summary>The panel that explains holds.</summary>
    public const int HoldPanel = 3;

    // The panel's picture shows the touch rule; the line beneath says which rule the keys follow.
    private static void HoldRuleLine(GameObject panel, Preferences preferences)
    {
        var back = new GameObject("HoldRule", panel).AddComponent<Image>();
        back.color = new Color(0.02f, 0.02f, 0.08f, 0.85f);
        back.raycastTarget = false;
        back.rectTransform.sizeDelta = new Vector2(700, 60);
        back.rectTransform.localPosition = new Vector3(0, -232, 0);
        var line = new GameObject("Text", back.GameObject).AddComponent<Text>();
        line.text = KeyboardHint.HoldRule(preferences.keyboardHoldRelease);
        line.fontSize = 22;
        line.alignment = TextAnchor.MiddleCenter;
        line.color = new Color(1f, 0.9f, 0.4f);
        line.raycastTarget = false;
        line.rectTransform.sizeDelta = new Vector2(690, 60);
    }

    /// <summary>The panel spans of the timeline resource; none (and one log line) when it is missing or unreadable.</summary>
    public static List<PanelSpan> ReadTimeline(string? text)
    {
        if (text == null)
        {
            Log.Write("tutorial timeline missing: " + TimelineResource);
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<List<PanelSpan>>(text) ?? [];
        }
        catch (JsonException e)
        {
            Log.Write("tutorial timeline unreadable: " + e.Message);
            return [];
        }
    }
}
