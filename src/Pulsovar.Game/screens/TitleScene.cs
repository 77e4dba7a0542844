using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The scene the game starts in: the logo video, the start prompt, the name window, and the objects that
/// live for the whole run (settings, best scores, sound bank and online ranking).
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    /// <summary>The effects of the sound bank, in its order.</summary>
    public static readonly string[] Effects = ["ButtonGO", "ButtonBack", "DJ", "Perfect", "Great", "Good", "Bad", "Long", "MashLong", "MashHit", "DryHit"];

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        BuildLongLived();
        _ = ClipBank.Preload(ClipBank.ScreenSounds());
        // The title shows at once: it makes its own clips (the logo is decoded when first drawn), and the
        // other screens' clips are made meanwhile, long before the player can reach them.
        _ = GameVideos.PreloadAsync();

        var canvas = NeonUi.Screen("Canvas_Title");
        var title = canvas.AddComponent<TitleSystem>();
        title.ButtonGo = ScreenKit.Sound(canvas, "ButtonGo", ClipBank.ButtonGo);

        var prompt = new GameObject("TitleInfo", canvas);
        NeonUi.Label(prompt, "Tap", new Vector2(0, -330), new Vector2(700, 80), "<b>TAP TO START</b>", 54, TextAnchor.MiddleCenter, NeonUi.Cyan);
        NeonUi.Label(prompt, "Keys", new Vector2(0, -400), new Vector2(700, 50), "or press Space", 30, TextAnchor.MiddleCenter, NeonUi.Dim);
        prompt.SetActive(false);
        title.titleInfo = prompt;

        BuildNameWindow(canvas, title);

        // On a wide window the logo keeps to the middle, clear of the name window.
        var logo = ScreenKit.Video("LogoMotion", new FittedClip(GameVideos.TitleLogo, 0.9f), playOnAwake: true, active: true);
        logo.frame = SceneGate.StartFrame;
        logo.loopPointReached += title.ActivateInfo;
        title.LogoMotion = logo;
        title.videoInLong = ScreenKit.Video("videoInLong", GameVideos.InLong, playOnAwake: false, active: false);
    }

    // Made once: a later title in the same run (none in the game's flow) finds them alive.
    private static void BuildLongLived()
    {
        if (GameObject.Find("GameSetting") == null) new GameObject("GameSetting").AddComponent<GameSetting>();
        if (GameObject.Find("HighScoreSystem") == null) new GameObject("HighScoreSystem").AddComponent<HighScoreSystem>();
        if (GameObject.Find("SEsystem") == null) BuildSoundBank(new GameObject("SEsystem").AddComponent<SEsystem>());
        if (RankingSystem.Find() == null) new GameObject(RankingSystem.ObjectName).AddComponent<RankingSystem>();
    }

    private static void BuildSoundBank(SEsystem bank)
    {
        string[] Files(int i) => ["SE/" + Effects[i]];
        (bank.FN_ButtonGo, bank.FN_ButtonBack, bank.FN_DJ, bank.FN_Perfect, bank.FN_Great, bank.FN_Good) = (Files(0), Files(1), Files(2), Files(3), Files(4), Files(5));
        (bank.FN_Bad, bank.FN_Long, bank.FN_MashLong, bank.FN_MashHit, bank.FN_DryHit) = (Files(6), Files(7), Files(8), Files(9), Files(10));
        var mainThread = GameRuntime.Current.MainThread;
        ClipBank.Preload(Effects.Select(e => "SE/" + e)).ContinueWith(_ => mainThread.Post(() =>
        {
            (bank.ButtonGO, bank.ButtonBack, bank.DJ, bank.Perfect) = (Clip(0), Clip(1), Clip(2), Clip(3));
            (bank.Great, bank.Good, bank.Bad, bank.Long) = (Clip(4), Clip(5), Clip(6), Clip(7));
            (bank.MashLong, bank.MashHit, bank.DryHit) = (Clip(8), Clip(9), Clip(10));
        }), TaskScheduler.Default);

        static Engine.Audio.AudioClip? Clip(int i) => ClipBank.Get("SE/" + Effects[i]);
    }

    private static void BuildNameWindow(GameObject canvas, TitleSystem title)
    {
        // Opaque, so the prompt under it does not show through.
        var window = NeonUi.Panel(canvas, "NamingWindow", new Vector2(0, -290), new Vector2(660, 600), NeonUi.PanelFill.WithAlpha(1f));
        NeonUi.Panel(window.GameObject, "Outline", Vector2.Zero, new Vector2(660, 600), NeonUi.Magenta.WithAlpha(0.8f), NeonUi.Ring).raycastTarget = false;
        var root = window.GameObject;
        NeonUi.Label(root, "Heading", new Vector2(0, 230), new Vector2(600, 70), "<b>YOUR NAME</b>", 46, TextAnchor.MiddleCenter, NeonUi.Ink);
        NeonUi.Label(root, "Hint", new Vector2(0, 175), new Vector2(600, 40), "shown beside your scores in the online ranking", 24, TextAnchor.MiddleCenter, NeonUi.Dim);
        var field = NeonUi.Field(root, "NameField", new Vector2(0, 95), new Vector2(560, 90), "type a name", InputField.ContentType.Standard);
        // Names are shown as typed, never as markup.
        if (field.textComponent != null) field.textComponent.supportRichText = false;
        field.characterLimit = 0;
        title.inputField = field;
        Func<bool> leaving = () => title.ope != null;
        var decide = ScreenKit.Button(root, "Decide", new Vector2(0, -20), new Vector2(360, 100), "<b>DECIDE</b>", NeonUi.Cyan, title.ButtonGo, leaving, title.NameDecison);

        var notice = new GameObject("OfflineNotice", root);
        NeonUi.Label(notice, "Line", new Vector2(0, -115), new Vector2(620, 50), "The online ranking cannot be reached.", 28, TextAnchor.MiddleCenter, NeonUi.Magenta);
        var offline = ScreenKit.Button(notice, "PlayOffline", new Vector2(0, -210), new Vector2(520, 90), "PLAY WITHOUT RANKING", NeonUi.Dim, title.ButtonGo, leaving, title.PlayOffline);
        notice.SetActive(false);
        title.offlineNotice = notice;

        ScreenKit.Keys(root, [decide, offline], null);
        root.SetActive(false);
        title.namigWindow = root;
    }
}
