/*
 * Builds the song select screen in code. A scene load enters at Build, which hands over to
 * BuildScreen; that makes sure settings and best scores exist, creates the root with its
 * MusicSelectSystem, then passes both to the Build helpers, which make the objects, store them in
 * the system's fields and bind buttons to its methods. The order of the helpers matters, since
 * later objects draw over earlier ones and some helpers need what an earlier one returned. Once
 * built, the screen is driven by the system and by the handlers wired here.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;
using Pulsovar.Game.SongSelect;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The song select scene: the information panel at the top, the difficulty and sort switches, the bent song
/// list with the ranking board beside it, the start and back buttons, and the transition videos.
/// </summary>
public static partial class MusicSelectScene
{
    public const string Name = "MusicSelectTrue";

    /// <summary>The song a first visit opens on.</summary>
    public const int PreselectedSong = 0;

    /// <summary>
    /// Indexed by difficulty, 0 to 2, in step with LevelColors: BuildSwitches loops over this
    /// array's length and reads both, so a new name needs a colour at the same index.
    /// </summary>
    internal static readonly string[] LevelNames = ["EASY", "NORMAL", "HARD"];
    internal static readonly Color[] LevelColors = [new(0.3f, 0.95f, 0.55f), new(1f, 0.8f, 0.25f), new(1f, 0.3f, 0.55f)];

    // The list's view: its middle is where a selected entry comes to rest.
    internal static readonly Vector2 ListCentre = new(-138, -197);
    /// <summary>
    /// Spans x from -375 to 99 and y from -560 to 166. The ranking board shares the centre height
    /// and the 726 height and starts at x 131, so a change here has to be matched in BuildScreen.
    /// </summary>
    internal static readonly Vector2 ListSize = new(474, 726);

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx) => BuildScreen(ctx);

    /// <summary>
    /// Returns the system so that a caller can add components to its object after the build, as
    /// MusicSelectViews does. GameSetting comes first because the sounds and the options window
    /// read its data while they are being built.
    /// </summary>
    internal static MusicSelectSystem BuildScreen(SceneBuildContext ctx)
    {
        // Opened on its own (a test, --scene), the screen loads the settings and best scores itself.
        if (GameSetting.data == null && GameObject.Find("GameSetting") == null) new GameObject("GameSetting").AddComponent<GameSetting>();
        // An object that already exists is enough, even while its data is still null, so a second
        // copy is not made.
        if (HighScoreSystem.data == null && GameObject.Find("HighScoreSystem") == null) new GameObject("HighScoreSystem").AddComponent<HighScoreSystem>();
        var root = NeonUi.Screen(MusicSelectSystem.ObjectName);
        root.AddComponent<CanvasGroup>();
        var preview = root.AddComponent<AudioSource>();
        preview.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("BGM");
        preview.loop = true;
        // Added before the areas are built, because their helpers fill its fields and bind its
        // methods to buttons.
        var system = root.AddComponent<MusicSelectSystem>();

        NeonUi.Label(root, "Heading", new(0, 628), new(400, 60), "<color=#33F2FF>MUSIC</color> <color=#FF59D9>SELECT</color>", 40, TextAnchor.MiddleCenter, NeonUi.Ink);
        HeaderButton(NeonUi.Button(root, "ButtonBack", new(-292, 628), new(150, 62), "BACK", NeonUi.Magenta, system.BackMenu));

        BuildPanel(root, system);
        BuildSwitches(root, system);
        // The list hands back the object that BuildSealWindow needs further down, so the list has
        // to be built first.
        var seal = BuildList(root, system);
        system.setRankingSystem = RankingBoardView.Build(root, new(250, -197), new(238, 726), compact: true);
        NeonUi.Button(root, "ButtonStart", new(190, -604), new(340, 76), "<b>START</b>", NeonUi.Cyan, system.GameStart);
        BuildAutoSwitch(root, system);
        NeonUi.Label(root, "KeyHint", new(0, -654), new(740, 26),
            "↑↓ song   ←→ / Tab difficulty   wheel scrolls   Enter start   Esc back", 18, TextAnchor.MiddleCenter, NeonUi.Dim);
        BuildSealWindow(root, system, seal);
        var options = OptionWindowView.Build(root);
        system.windows.Add(options.OptionWindowObj!);
        // The button needs the finished options window for its handler, so it is created after it
        // and would draw over it. Moving it to index 1 among the root's children puts it back
        // beneath the windows.
        HeaderButton(NeonUi.Button(root, "ButtonOption", new(292, 628), new(150, 62), "OPTION", NeonUi.Cyan, options.EnableOptionWindow))
            .GameObject.SetSiblingIndex(1);
        BuildSounds(root, system);
        BuildVideos(ctx, system);
        return system;
    }

    /// <summary>
    /// Positions are relative to the panel's centre, not the screen's. The artwork, 236 wide at x
    /// -212, ends at -94; the text boxes, 390 wide at x 112, begin at -83, so widening either one
    /// closes the gap of 11.
    /// </summary>
    private static void BuildPanel(GameObject root, MusicSelectSystem system)
    {
        system.easyPanel = Resources.LoadSprite("Sprites/Panels/Easy");
        system.normalPanel = Resources.LoadSprite("Sprites/Panels/Normal");
        system.hardPanel = Resources.LoadSprite("Sprites/Panels/Hard");
        var panel = new GameObject("MusicInfoPanel", root).AddComponent<Image>();
        panel.sprite = system.easyPanel;
        panel.rectTransform.sizeDelta = new Vector2(720, 340);
        panel.rectTransform.localPosition = new Vector3(0, 420, 0);
        system.musicInfoPanel = panel;
        var p = panel.GameObject;

        var art = new GameObject("ArtWork", p).AddComponent<Image>();
        art.preserveAspect = true;
        art.rectTransform.sizeDelta = new Vector2(236, 236);
        art.rectTransform.localPosition = new Vector3(-212, -8, 0);
        system.artWork = art;

        system.titleText = Left(p, "Title", new(112, 98), new(390, 54), 36, NeonUi.Ink);
        system.titleText.bold = true;
        system.featText = Left(p, "Feat", new(112, 56), new(390, 34), 24, NeonUi.Magenta);
        system.bpmText = Left(p, "Bpm", new(112, 22), new(390, 34), 24, NeonUi.Cyan);
        system.chartDesignerText = Left(p, "ChartDesigner", new(112, -12), new(390, 34), 20, NeonUi.Dim);

        Left(p, "LevelCaption", new(-30, -62), new(80, 30), 20, NeonUi.Dim).text = "LEVEL";
        system.levelText = DigitWidgets.Simple(p, "Level", new(-24, -105), 1.1f);
        Left(p, "ScoreCaption", new(212, -62), new(200, 30), 20, NeonUi.Dim).text = "HIGH SCORE";
        system.scoreText = DigitWidgets.Score(p, "Score", new(216, -105), 0.62f);

        var download = NeonUi.Button(p, "ButtonDownload", new(236, -140), new(170, 44), "DOWNLOAD", NeonUi.Cyan, system.OpenDownloadURL);
        download.GameObject.AddComponent<DownloadMusic>();
        download.GameObject.GetComponentInChildren<Text>(true)!.fontSize = 22;
        // A child of the button, so it moves with it, and 6 units larger each way so that no edge
        // of the button shows around it.
        var cover = NeonUi.Panel(download.GameObject, "DownloadHide", Vector2.Zero, new(176, 50), new Color(0.05f, 0.04f, 0.12f, 0.96f),
            Resources.LoadSprite("Sprites/UI/Lock"));
        // Simple draws the lock sprite whole over the rectangle, and white leaves its colours
        // untinted, replacing the dark colour passed to Panel.
        cover.type = Image.Type.Simple;
        cover.color = Color.White;
        cover.GameObject.AddComponent<HideDownloadSystem>();
        // Lies outside the cover, to the left of the button, but as the cover's child it
        // disappears together with it.
        system.kaihouValDL = NeonUi.Label(cover.GameObject, "KaihouValDL", new(-162, 0), new(120, 40), "", 22, TextAnchor.MiddleRight, NeonUi.Magenta);
        system.downloadHide = cover.GameObject;
    }

    // The small buttons beside the heading: a caption that leaves a margin inside them.
    private static Button HeaderButton(Button button)
    {
        button.GameObject.GetComponentInChildren<Text>(true)!.fontSize = 30;
        return button;
    }

    private static void BuildSwitches(GameObject root, MusicSelectSystem system)
    {
        // The caption is left empty because the animator callbacks below write it, along with both
        // colours, for the level in force.
        var levelButton = NeonUi.Button(root, "ButtonLevel", new(-210, 212), new(300, 64), "", LevelColors[0], system.ChangeLevel);
        var caption = levelButton.GameObject.GetComponentInChildren<Text>(true)!;
        var frame = levelButton.GetComponent<Image>()!;
        var outline = levelButton.GameObject.FindChild("Outline")!.GetComponent<Image>()!;
        var animator = levelButton.GameObject.AddComponent<Animator>();
        for (var l = 0; l < LevelNames.Length; l++)
        {
            // A for loop shares one variable among its lambdas. Without this copy the callbacks
            // would all read l after the loop, when it is 3 and past the end of both arrays.
            var level = l;
            animator.OnValue(MusicSelectSystem.LevelParameter, level, () =>
            {
                caption.text = "<b>◀ " + LevelNames[level] + " ▶</b>";
                frame.color = LevelColors[level].WithAlpha(0.35f);
                outline.color = LevelColors[level];
            });
        }
        system.levelSelect = animator;

        // One sort button shows at a time, naming the order in use; pressing it switches to the other order.
        Button? byLevel = null;
        // Declared ahead because each handler refers to the other button. The handlers run on a
        // press, by which time both variables are set.
        Button? byTitle = null;
        byLevel = NeonUi.Button(root, "ButtonSortLevel", new(150, 212), new(300, 64), "SORT: LEVEL", NeonUi.Magenta, () =>
        {
            // The caption names the order in force, so the button marked LEVEL calls SortAZ and
            // the one marked A-Z calls SortLevel. Both occupy the same spot, so each press hides
            // one and shows the other.
            system.SortAZ();
            byLevel!.GameObject.SetActive(false);
            byTitle!.GameObject.SetActive(true);
        });
        byTitle = NeonUi.Button(root, "ButtonSortAz", new(150, 212), new(300, 64), "SORT: A-Z", NeonUi.Magenta, () =>
        {
            system.SortLevel();
            byTitle!.GameObject.SetActive(false);
            byLevel.GameObject.SetActive(true);
        });
        system.ButtonSortLevel = byLevel.GameObject;
        system.ButtonSortAz = byTitle.GameObject;
    }

    // Our own addition for watching a chart: the picked song plays itself.
    private static void BuildAutoSwitch(GameObject root, MusicSelectSystem system)
    {
        // Declared before the assignment so that the handler can reach its own button's caption.
        Button? button = null;
        button = NeonUi.Button(root, "ButtonAuto", new(-240, -604), new(250, 64), "AUTO PLAY: OFF", NeonUi.Dim, () =>
        {
            system.autoPlay = !system.autoPlay;
            button!.GameObject.GetComponentInChildren<Text>(true)!.text = system.autoPlay ? "AUTO PLAY: ON" : "AUTO PLAY: OFF";
        });
        button.GameObject.GetComponentInChildren<Text>(true)!.fontSize = 24;
    }

    private static void BuildSounds(GameObject root, MusicSelectSystem system)
    {
        system.JingleStart = Sound(root, "JingleStart", "SE/JingleStart", "SE");
        // Pack 1 is used only when the settings say exactly 1; missing settings or another value
        // fall back to folder "0".
        var pack = GameSetting.data?.voicePack == 1 ? "1" : "0";
        system.voiceErabe = Sound(root, "VoiceErabe", "Voice/" + pack + "/Select", "Voice");
    }

    internal static AudioSource Sound(GameObject parent, string name, string resource, string group)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup(group);
        // When the name resolves to no file, the source is still returned, just without a clip, so
        // callers get an object to store either way.
        if (Resources.ResolveAudio(resource) is { } file) source.clip = AudioClip.Load(file);
        return source;
    }

    private static void BuildVideos(SceneBuildContext ctx, MusicSelectSystem system)
    {
        // Handed to the context as background work, so building goes on without waiting for the
        // preload.
        ctx.AddBackgroundWork(GameVideos.PreloadAsync());
        // The only one of the three that starts active and plays at once; the other two stay
        // inactive until something switches them on.
        system.videoOutShort = ScreenKit.Video("videoOutShort", GameVideos.OutShort, playOnAwake: true, active: true);
        system.videoInShort = ScreenKit.Video("videoInShort", GameVideos.InShort, playOnAwake: false, active: false);
        system.videoInLong = ScreenKit.Video("videoInLong", GameVideos.InLong, playOnAwake: false, active: false);
    }

    /// <summary>
    /// The centre is that of the box, not of the text: text begins at centre.X minus half the
    /// width, so 112 with width 390 starts at -83. Long text runs past the right edge instead of
    /// wrapping.
    /// </summary>
    internal static Text Left(GameObject parent, string name, Vector2 centre, Vector2 size, float fontSize, Color color)
    {
        var label = NeonUi.Label(parent, name, centre, size, "", fontSize, TextAnchor.MiddleLeft, color);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }
}
