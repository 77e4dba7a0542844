using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The play scene: a camera looking down eight lanes in perspective, the hit line with the lanes' hit
/// positions, the controller with its song source, note templates, per-lane effects, the HUD and the
/// transition videos. The tutorial is the same scene under its own name.
/// </summary>
public static partial class GameScene
{
    public const string Name = "GameScene";

    /// <summary>Lane spacing in world units; the hit line lies at z = 0.</summary>
    public const float LaneWidth = 0.1f;

    /// <summary>Half-width of a lane's hit zone as a fraction of the screen width.</summary>
    public const float TouchRadius = 0.055f;

    /// <summary>How far the lanes run on behind the hit line (to the bottom of the screen), in world units.</summary>
    private const float LaneBehind = 0.6f;

    /// <summary>Length of the lanes, from behind the hit line to just past the sight distance, in world units.</summary>
    public const float LaneLength = GameController.SightDistance + 0.4f + LaneBehind;

    /// <summary>Plays the <see cref="PlayRequest"/> passed as the load's argument; without one, the song the shared game state names.</summary>
    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx) => BuildPlayScene(ctx, RequestOf(ctx));

    internal static PlayRequest RequestOf(SceneBuildContext ctx) =>
        ctx.Argument as PlayRequest ??
        (ctx.Scene.Name == TutorialScene.Name ? PlayRequest.Tutorial(GameSetting.data) : PlayRequest.FromSharedState());

    /// <summary>Registers the play scenes again so that every play shows the debug text (the app's --debug), however it is opened.</summary>
    public static void ShowDebugTextInEveryPlay(SceneManager scenes)
    {
        foreach (var name in new[] { Name, TutorialScene.Name })
            scenes.Register(name, ctx => BuildPlayScene(ctx, RequestOf(ctx) with { ShowDebugText = true }));
    }

    internal static GameController BuildPlayScene(SceneBuildContext ctx, PlayRequest request)
    {
        var camera = BuildCamera();
        BuildLanes();

        var controllerObject = new GameObject("GameController");
        var song = controllerObject.AddComponent<AudioSource>();
        song.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("BGM");
        var controller = controllerObject.AddComponent<GameController>();
        controller.playRequest = request;
        controller.autoMode = request.Auto;
        controller.touchRad = TouchRadius;
        controller.preferences = PreferencesFile.Load(Storage.PersistentDataPath);
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            var hit = new GameObject("HitPos" + lane, controllerObject);
            hit.Transform.LocalPosition = new Vector3(LaneX(lane), 0f, 0f);
            controller.hitPos[lane] = hit.Transform;
        }

        var templates = new GameObject("NoteTemplates");
        templates.SetActive(false);
        BuildNoteTemplates(controller, templates);
        BuildLaneEffects(controller);
        var feedback = BuildTouchFeedback(controller);

        var fitter = camera.GameObject.AddComponent<HorizontalFOVFitter>();
        fitter._camera = camera;
        fitter.gameController = controller;
        fitter.touchFeedbackSystem = feedback;

        var hud = BuildHud(controller, request.ShowDebugText);
        BuildJingle(controller);
        BuildHitSounds(controller);
        if (!request.SkipVideos) BuildVideos(ctx, controller);
        BuildCountDown(controller, song, hud);

        BuildReplay(controller, request, hud);

        if (request.Music == null) ctx.AddBackgroundWork(MusicClips.Preload(request.MusicResource));
        return controller;
    }

    public static float LaneX(int lane) => (lane - 3.5f) * LaneWidth;

    private static Camera BuildCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.01f;
        // Notes come out of the dark: they fade in towards the far end of the lanes and are not drawn beyond it.
        cam.farClipPlane = GameController.SightDistance + 1f;
        cam.fadeStart = GameController.SightDistance * 0.6f;
        cam.fadeEnd = GameController.SightDistance;
        cam.cullingMask.Add("Default");
        cam.cullingMask.Add(GameController.EffectLayer);
        cam.backgroundColor = new Color(0.02f, 0.01f, 0.06f);
        cam.Transform.Position = new Vector3(0f, 0.85f, -1.15f);
        cam.Transform.LocalEulerAngles = new Vector3(23f, 0f, 0f);
        return cam;
    }

    private static void BuildLanes()
    {
        var lanes = new GameObject("Lanes");
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            var quad = new GameObject("Lane" + lane, lanes).AddComponent<QuadRenderer>();
            quad.plane = QuadPlane.XZ;
            quad.size = new Vector2(LaneWidth * 0.94f, LaneLength);
            quad.Transform.LocalPosition = new Vector3(LaneX(lane), -0.001f, LaneLength / 2f - LaneBehind);
            quad.fadesWithDistance = false;
            quad.color = lane is 0 or 7 ? new Color(0.22f, 0.05f, 0.3f) : new Color(0.05f, 0.08f, 0.2f);
            quad.sortingOrder = -10;
        }
        var line = new GameObject("HitLine", lanes);
        Visual(line, "Sprites/Effects/HitLine", new Vector2(LaneWidth * 8.4f, 0.02f), new Color(0.3f, 0.95f, 1f), QuadPlane.XZ, -5);
    }

    /// <summary>A sprite of the content folder scaled to a width, or a plain quad of that size when the sprite is missing.</summary>
    internal static WorldRenderer Visual(GameObject obj, string sprite, Vector2 size, Color color, QuadPlane plane, int order = 0)
    {
        if (Resources.LoadSprite(sprite) is { } s && s.bounds.X > 0)
        {
            var r = obj.AddComponent<SpriteRenderer>();
            r.sprite = s;
            r.plane = plane;
            r.color = color;
            r.sortingOrder = order;
            // Width from size.X; the other side from size.Y, or in proportion when size.Y is 0.
            var scale = size.X / s.bounds.X;
            var other = size.Y > 0 && s.bounds.Y > 0 ? size.Y / s.bounds.Y : scale;
            obj.Transform.LocalScale = new Vector3(scale, plane == QuadPlane.XY ? other : 1f, plane == QuadPlane.XZ ? other : 1f);
            return r;
        }
        var q = obj.AddComponent<QuadRenderer>();
        q.size = size;
        q.plane = plane;
        q.color = color;
        q.sortingOrder = order;
        return q;
    }

    private static void BuildJingle(GameController controller)
    {
        var jingle = new GameObject("JingleEnd").AddComponent<AudioSource>();
        jingle.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("SE");
        if (Resources.ResolveAudio("SE/JingleEnd") is { } file)
        {
            var mainThread = GameRuntime.Current.MainThread;
            AudioClip.LoadAsync(file).ContinueWith(t => mainThread.Post(() => jingle.clip = t.Result), TaskScheduler.Default);
        }
        controller.JingleEnd = jingle;
    }

    /// <summary>Seconds the countdown shows before it starts the song.</summary>
    public const int CountDownSeconds = 3;

    // Hidden until the controller's countdown path shows it; then "3", "2", "1" a second each, and the song starts.
    private static void BuildCountDown(GameController controller, AudioSource song, GameObject hud)
    {
        var anime = Element(hud, "CountDown", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        anime.SetActive(false);
        var countDown = anime.AddComponent<CountDownSystem>();
        countDown.music = song;
        countDown.gameController = controller;
        var timeline = anime.AddComponent<TimelinePlayer>();
        timeline.playOnAwake = true;
        for (var k = 0; k < CountDownSeconds; k++)
        {
            var digit = Element(anime, "Count" + (CountDownSeconds - k), new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
            var label = digit.AddComponent<Text>();
            label.text = (CountDownSeconds - k).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.alignment = TextAnchor.MiddleCenter;
            label.fontSize = 180f;
            label.color = new Color(0.4f, 0.95f, 1f);
            digit.SetActive(false);
            timeline.AddActivation(digit, k, k + 1);
        }
        timeline.AddEvent(CountDownSeconds, countDown.MusicStart);
        controller.countDownAnime = anime;
    }
}
