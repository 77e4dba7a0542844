using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The stage of the lane players: eight lanes on the ground seen in perspective, the camera placed so
/// that the left edge of the six inner lanes runs through the screen's bottom-left corner (the players'
/// lane rule takes the six inner lanes from −1 to +1 across that edge and its mirror image, the outer
/// lanes beyond), the note templates and judgement effects of the play scene, a combo
/// label, the note count text and a back button.
/// </summary>
internal static class LanePlayerScene
{
    public const float LaneWidth = GameScene.LaneWidth;
    public const float LaneLength = 9f;

    /// <summary>Where the hit line sits on the screen, as a fraction of its height from the bottom.</summary>
    private const float HitLineHeight = 0.2f;

    private const float Pitch = 28f;

    public static float LaneX(int lane) => (lane - 3.5f) * LaneWidth;

    public static TPlayer Build<TPlayer, TNote>(string objectName, float highSpeed, string backCaption, Action<TPlayer> back)
        where TPlayer : LanePlayer<TNote>, new() where TNote : LanePlayerNote, new()
    {
        // The pace of the play scene, also when opened straight from the command line.
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        var edgeX = LaneX(1) - LaneWidth / 2f;
        var (_, behind) = Stage(TestPlayRules.LaneCount, LaneWidth, edgeX);

        var playerObject = new GameObject(objectName);
        var song = playerObject.AddComponent<AudioSource>();
        song.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("BGM");
        var player = playerObject.AddComponent<TPlayer>();
        player.highSpeed = highSpeed;
        player.laneMargin = 0.02f;
        // The players scale the whole note position by the scroll speed, the lane's x too.
        for (var lane = 0; lane < TestPlayRules.LaneCount; lane++) player.lanePos[lane] = LaneX(lane) / highSpeed;

        player.leftTopPos = new GameObject("leftTopPos") { Transform = { Position = new Vector3(edgeX, 0f, LaneLength) } }.Transform;
        player.leftBottomPos = new GameObject("leftBottomPos") { Transform = { Position = new Vector3(edgeX, 0f, behind) } }.Transform;

        var templates = new GameObject("NoteTemplates");
        templates.SetActive(false);
        (player.normalObj, _, player.longObj, player.mashObj) = GameScene.NoteTemplates(templates);

        var effects = GameScene.JudgementEffects("Effects", LaneX, player.PerfectObj, player.GreatObj, player.GoodObj, player.BadObj, player.MissObj);
        foreach (var effect in effects.Children) effect.AddComponent<HideWhenPlayed>();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>().GameObject;
        player.comboObj = NeonUi.Label(canvas, "Combo", new Vector2(0f, -180f), new Vector2(400f, 120f), "0", 96, TextAnchor.MiddleCenter, NeonUi.Cyan);
        player.DebugText = NeonUi.Label(canvas, "DebugText", new Vector2(-160f, 520f), new Vector2(400f, 220f), "", 24, TextAnchor.UpperLeft, NeonUi.Ink);
        NeonUi.Button(canvas, "BackButton", new Vector2(270f, 600f), new Vector2(180f, 80f), backCaption, NeonUi.Magenta, () => back(player));
        return player;
    }

    /// <summary>
    /// Camera and lanes for <paramref name="lanes"/> lanes of the given width, centred on x = 0, the line
    /// x = <paramref name="edgeX"/> through the screen's bottom-left corner; returns the camera and the z of
    /// the lanes' near end.
    /// </summary>
    public static (Camera camera, float behind) Stage(int lanes, float laneWidth, float edgeX)
    {
        var camera = Camera(edgeX);
        return (camera, Lanes(camera, lanes, laneWidth));
    }

    private static Camera Camera(float edgeX)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.01f;
        cam.farClipPlane = LaneLength + 1f;
        cam.fadeStart = LaneLength * 0.6f;
        cam.fadeEnd = LaneLength;
        cam.backgroundColor = new Color(0.02f, 0.015f, 0.07f);
        cam.cullingMask.Add("Default");
        cam.cullingMask.Add(GameController.EffectLayer);
        cam.Transform.LocalEulerAngles = new Vector3(Pitch, 0f, 0f);
        var fit = cam.GameObject.AddComponent<PlayAreaCamera>();
        fit.target = cam;
        fit.Fit();

        // Height and distance for this screen's shape: the ray through the bottom-left corner meets the
        // ground on the playfield's left edge, and the hit line (z = 0) shows at HitLineHeight.
        cam.Transform.Position = new Vector3(0f, 1f, 0f);
        var corner = Ground(cam, new Vector3(0f, 0f, 1f));
        var hitLine = Ground(cam, new Vector3(0.5f, HitLineHeight, 1f));
        var height = edgeX / corner.X;
        if (!float.IsFinite(height) || height <= 0f) height = 1f;
        cam.Transform.Position = new Vector3(0f, height, -hitLine.Z * height);
        return cam;
    }

    // Where the ray through a viewport point meets the ground, for the camera as it stands.
    private static Vector3 Ground(Camera cam, Vector3 viewport)
    {
        var from = cam.Transform.Position;
        var ray = cam.ViewportToWorldPoint(viewport) - from;
        return from + ray * (from.Y / -ray.Y);
    }

    // The lanes run from the bottom of the screen to the far end; returns where the near end lies.
    private static float Lanes(Camera cam, int count, float width)
    {
        var behind = Ground(cam, new Vector3(0.5f, 0f, 1f)).Z;
        var lanes = new GameObject("Lanes");
        for (var lane = 0; lane < count; lane++)
        {
            var quad = new GameObject("Lane" + lane, lanes).AddComponent<QuadRenderer>();
            quad.plane = QuadPlane.XZ;
            quad.size = new Vector2(width * 0.94f, LaneLength - behind);
            quad.Transform.LocalPosition = new Vector3((lane - (count - 1) / 2f) * width, -0.001f, (LaneLength + behind) / 2f);
            quad.fadesWithDistance = false;
            quad.color = count == TestPlayRules.LaneCount && lane is 0 or 7 ? new Color(0.22f, 0.05f, 0.3f) : new Color(0.05f, 0.08f, 0.2f);
            quad.sortingOrder = -10;
        }
        var line = new GameObject("HitLine", lanes).AddComponent<QuadRenderer>();
        line.plane = QuadPlane.XZ;
        line.size = new Vector2(width * (count + 0.2f), 0.012f);
        line.color = new Color(0.3f, 0.95f, 1f);
        line.sortingOrder = -5;
        return behind;
    }
}
