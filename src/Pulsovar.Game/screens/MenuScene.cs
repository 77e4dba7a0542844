/*
 * Builds the main menu in one pass: transition videos, canvas, mascots, buttons, option window and
 * quit window, wired to the MenuSystem on the canvas. Buttons call MenuSystem's Go methods, the
 * voice system, or open a window, and they share a check of whether the menu is already leaving.
 * Creation order matters, because later children of the canvas are drawn over earlier ones and
 * some callbacks need objects built before them.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// "Menu": song select, the tutorial and the shop; the two mascots with the voice pack switch; a quit
/// button, which Escape also presses, that asks before the game closes.
/// </summary>
public static class MenuScene
{
    public const string Name = Gameplay.GameController.MenuScene;

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var videos = ScreenKit.TransitionVideos(withLong: false);
        var canvas = NeonUi.Screen("Canvas_Menu");
        var menu = canvas.AddComponent<MenuSystem>();
        menu.videoInShort = videos.InShort;
        menu.videoOutShort = videos.Out;
        var go = ScreenKit.Sound(canvas, "ButtonGo", ClipBank.ButtonGo);
        var back = ScreenKit.Sound(canvas, "ButtonBack", ClipBank.ButtonBack);
        // Passed as a delegate so each press reads the current state; a plain bool taken here
        // would stay false after MenuSystem.Go has set its operation.
        Func<bool> leaving = () => menu.Leaving;

        // The logo is optional: without the sprite no object is made, and the rest of the layout
        // stays put because positions are fixed.
        if (Resources.LoadSprite("Sprites/Logo") is { } logo)
        {
            var image = new GameObject("Logo", canvas).AddComponent<Image>();
            image.sprite = logo;
            image.preserveAspect = true;
            image.raycastTarget = false;
            image.rectTransform.sizeDelta = new Vector2(520, 170);
            image.rectTransform.localPosition = new Vector3(0, 540, 0);
        }

        var voice = BuildMascots(canvas);
        var voiceButton = ScreenKit.Button(canvas, "VoiceButton", new Vector2(0, 20), new Vector2(300, 80), "VOICE", NeonUi.Magenta, go, leaving, voice.SwapVoice);
        var songs = ScreenKit.Button(canvas, "MusicSelectButton", new Vector2(0, -150), new Vector2(560, 130), "<b>SONG SELECT</b>", NeonUi.Cyan, go, leaving, menu.GoMusicSelect);
        // The button's label is a child object, so its size is changed after creation; the
        // argument true includes inactive children in the search.
        songs.GameObject.GetComponentInChildren<Text>(true)!.fontSize = 48;
        var tutorial = ScreenKit.Button(canvas, "TutorialButton", new Vector2(-145, -310), new Vector2(270, 100), "TUTORIAL", NeonUi.Cyan, go, leaving, menu.GoTutorial);
        var shop = ScreenKit.Button(canvas, "ShopButton", new Vector2(145, -310), new Vector2(270, 100), "SHOP", NeonUi.Cyan, go, leaving, menu.GoShop);
        var optionSystem = OptionWindowView.Build(canvas);
        var options = ScreenKit.Button(canvas, "OptionButton", new Vector2(-145, -450), new Vector2(270, 90), "OPTION", NeonUi.Cyan, go, leaving,
            optionSystem.EnableOptionWindow);

        // Declared before the button because its callback captures the variable, not its value.
        // The window is built after the button, so it lies above it, and the callback sees it once
        // it is assigned.
        GameObject? quitWindow = null;
        var quit = ScreenKit.Button(canvas, "QuitButton", new Vector2(145, -450), new Vector2(270, 90), "QUIT", NeonUi.Dim, back, leaving,
            () => quitWindow?.SetActive(true));
        quitWindow = BuildQuitWindow(canvas, back, leaving);

        // The option window had to exist before the OPTION button, which needs its
        // EnableOptionWindow, so the later buttons and the quit window would cover it. Moving it
        // to the last index undoes that.
        optionSystem.OptionWindowObj!.SetSiblingIndex(canvas.Children.Count - 1);   // drawn above the menu
        ScreenKit.Keys(canvas, [songs, tutorial, shop, options, quit, voiceButton], quit, quitWindow, optionSystem.OptionWindowObj);
        ScreenKit.CoverImage(canvas, videos.Out);
    }

    // Zelk speaks for pack 0 and Trumo for pack 1: the one whose pack is active moves, the other idles.
    private static ChangeVoiceSystem BuildMascots(GameObject canvas)
    {
        // SwapVoice on the returned component is what the VOICE button calls, so the mascots are
        // built before that button.
        var voice = canvas.AddComponent<ChangeVoiceSystem>();
        voice.animatorZelk = Mascot(canvas, 0, new Vector2(-175, 250));
        voice.animatorTrumo = Mascot(canvas, 1, new Vector2(175, 250));
        return voice;
    }

    /// <summary>
    /// Builds one mascot, with its picture, name label and animator. The pack must be 0 or 1, since
    /// the other pack is worked out as 1 - pack.
    /// </summary>
    private static Animator Mascot(GameObject canvas, int pack, Vector2 centre)
    {
        var name = GameVideos.MascotName(pack);
        var image = new GameObject(name, canvas).AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.rectTransform.sizeDelta = new Vector2(300, 300);
        image.rectTransform.localPosition = new Vector3(centre, 0);
        var animator = image.GameObject.AddComponent<Animator>();
        animator.targetImage = image;
        var active = Frames(name, "Active", 4);
        var idle = Frames(name, "Idle", 2);
        // Both sequences hang on the same state parameter. For pack 0, state 0 plays the four
        // active frames and state 1 the two idle ones; for pack 1 it is the other way round.
        animator.ShowSequence(ChangeVoiceSystem.StateParameter, pack, new SpriteSequence(active, 8f, loop: true));
        animator.ShowSequence(ChangeVoiceSystem.StateParameter, 1 - pack, new SpriteSequence(idle, 2f, loop: true));
        // Gives the image a picture from the start; with no active frames found it is left without
        // a sprite.
        if (active.Count > 0) image.sprite = active[0];
        var label = NeonUi.Label(image.GameObject, "Name", new Vector2(0, -170), new Vector2(300, 40), name.ToUpperInvariant(), 26, TextAnchor.MiddleCenter, NeonUi.Dim);
        label.raycastTarget = false;
        return animator;
    }

    /// <summary>
    /// Loads frames numbered from 0 and skips missing ones, so the list can be shorter than count
    /// or empty. With only Active0 and Active2 present, it returns those two in that order.
    /// </summary>
    private static List<Sprite> Frames(string mascot, string state, int count)
    {
        var frames = new List<Sprite>();
        for (var i = 0; i < count; i++)
            if (Resources.LoadSprite("Sprites/Mascot/" + mascot + "/" + state + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } s)
                frames.Add(s);
        return frames;
    }

    /// <summary>
    /// Builds the hidden confirmation window. The shade is its root, so switching that one object
    /// shows or hides the panel, the question and both buttons together.
    /// </summary>
    private static GameObject BuildQuitWindow(GameObject canvas, AudioSource back, Func<bool> leaving)
    {
        var shade = new GameObject("QuitWindow", canvas).AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.7f);
        shade.rectTransform.Stretch();
        // Set after Stretch so that this size is the one that stays; it reaches far beyond the 600
        // by 340 panel and darkens the menu around it.
        shade.rectTransform.sizeDelta = new Vector2(4000, 4000);
        var root = shade.GameObject;
        NeonUi.Panel(root, "Panel", Vector2.Zero, new Vector2(600, 340), NeonUi.PanelFill);
        NeonUi.Label(root, "Question", new Vector2(0, 80), new Vector2(560, 80), "<b>Quit Pulsovar?</b>", 44, TextAnchor.MiddleCenter, NeonUi.Ink);
        var no = ScreenKit.Button(root, "QuitNo", new Vector2(-140, -60), new Vector2(240, 100), "NO", NeonUi.Cyan, back, leaving, () => root.SetActive(false));
        var yes = ScreenKit.Button(root, "QuitYes", new Vector2(140, -60), new Vector2(240, 100), "YES", NeonUi.Magenta, back, leaving, Application.Quit);
        // NO is given as the Escape button, so backing out of the question keeps the game open.
        ScreenKit.Keys(root, [no, yes], no);
        root.SetActive(false);
        return root;
    }
}
