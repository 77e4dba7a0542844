using Pulsovar.Engine.Audio;
using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The game's videos on show. "VideoGallery" plays the long entry video over a stand-in screen and keeps its
/// last (covered) frame; "VideoGallery/NAME" plays another clip the same way, Space replays it.
/// "VideoSheet/NAME" lays twelve frames of a clip side by side, for looking the motion over at rest.
/// </summary>
public static class VideoGalleryScene
{
    public const string Name = "VideoGallery";
    public const string SheetPrefix = "VideoSheet/";

    /// <summary>The clips by the names the gallery scenes use.</summary>
    public static IVideoClip? ClipNamed(string name) => name switch
    {
        "InLong" => GameVideos.InLong,
        "InShort" => GameVideos.InShort,
        "OutShort" => GameVideos.OutShort,
        "OutLong" => GameVideos.OutLong,
        "TitleLogo" => GameVideos.TitleLogo,
        "Ready0" => GameVideos.Ready(0),
        "Ready1" => GameVideos.Ready(1),
        _ => null,
    };

    [SceneBuilder(Name)]
    [SceneBuilder(Name + "/InLong")]
    [SceneBuilder(Name + "/InShort")]
    [SceneBuilder(Name + "/OutShort")]
    [SceneBuilder(Name + "/OutLong")]
    [SceneBuilder(Name + "/TitleLogo")]
    [SceneBuilder(Name + "/Ready0")]
    [SceneBuilder(Name + "/Ready1")]
    private static void Build(SceneBuildContext ctx)
    {
        var clipName = ctx.Scene.Name == Name ? "InLong" : ctx.Scene.Name[(Name.Length + 1)..];
        Backdrop();
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.clip = ClipNamed(clipName);
        player.audioOutputGroup = AudioEngine.Current.Mixer.FindGroup(clipName.StartsWith("Ready", StringComparison.Ordinal) ? "Voice" : "SE");
        player.playOnAwake = true;
        player.frame = VideoStyle.FirstShownFrame;
        var caption = player.GameObject.AddComponent<GalleryCaption>();
        caption.clipName = clipName;
    }

    [SceneBuilder(SheetPrefix + "InLong")]
    [SceneBuilder(SheetPrefix + "InShort")]
    [SceneBuilder(SheetPrefix + "OutShort")]
    [SceneBuilder(SheetPrefix + "OutLong")]
    [SceneBuilder(SheetPrefix + "TitleLogo")]
    [SceneBuilder(SheetPrefix + "Ready0")]
    [SceneBuilder(SheetPrefix + "Ready1")]
    private static void BuildSheet(SceneBuildContext ctx)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.isMainCamera = true;
        camera.backgroundColor = new Color(0.01f, 0.01f, 0.02f);
        var sheet = new GameObject("Sheet").AddComponent<ContactSheet>();
        sheet.clip = ClipNamed(ctx.Scene.Name[SheetPrefix.Length..]);
    }

    private static void Backdrop()
    {
        // Paced like the play screen, so a run of N frames shows the clips at their own speed under any display.
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.isMainCamera = true;
        camera.backgroundColor = new Color(0.02f, 0.02f, 0.05f);
        new GameObject("Stage").AddComponent<StandInScreen>();
    }

    /// <summary>A bright stand-in for a screen under the video, so what it covers is plain to see.</summary>
    internal sealed class StandInScreen : Component, IOverlayDrawer
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(IGraphics g) => Draw(g, new RectF(0, 0, g.Width, g.Height));

        public static void Draw(IGraphics g, RectF r)
        {
            var top = new Color(0.35f, 0.16f, 0.5f);
            var bottom = new Color(0.08f, 0.3f, 0.4f);
            g.FillQuad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), top, top, bottom, bottom);
            for (var i = 0; i < 8; i++)
            {
                var x = r.x + r.width * (i + 0.5f) / 8;
                var lane = i is 0 or 7 ? new Color(1f, 0.6f, 0.2f) : new Color(0.9f, 0.9f, 0.6f);
                g.FillQuad(new(x - 1, r.y), new(x + 1, r.y), new(x + 1, r.yMax), new(x - 1, r.yMax), lane.WithAlpha(0.6f));
            }
            var y = r.y + r.height * 0.8f;
            g.FillQuad(new(r.x, y - 2), new(r.xMax, y - 2), new(r.xMax, y + 2), new(r.x, y + 2), new Color(1f, 1f, 0.4f));
        }
    }

    /// <summary>The clip's name and frame along the bottom edge; Space plays the clip again.</summary>
    internal sealed class GalleryCaption : Component, IOverlayDrawer
    {
        public string clipName = "";
        private VideoPlayer? player;
        private string text = "";
        private int shownFrame = -1;

        public int OverlayOrder => 20_000;

        protected override void Start() => player = GetComponent<VideoPlayer>();

        protected override void Update()
        {
            if (player == null || !Input.GetKeyDown(Key.Space)) return;
            player.Stop();
            player.frame = VideoStyle.FirstShownFrame;
            player.Play();
        }

        public void DrawOverlay(IGraphics g)
        {
            if (player == null) return;
            if (player.frame != shownFrame)
            {
                shownFrame = player.frame;
                text = clipName + "  " + shownFrame.ToString(CultureInfo.InvariantCulture) + " / " +
                    (player.frameCount - 1).ToString(CultureInfo.InvariantCulture);
            }
            var size = g.Height * 0.022f;
            var m = g.MeasureText(text, size);
            g.DrawText(text, new Vector2((g.Width - m.X) / 2, g.Height - size * 1.6f), size, new Color(0.55f, 0.6f, 0.8f));
        }
    }

    /// <summary>Twelve frames of a clip in a grid, each over the stand-in screen and labelled with its number.</summary>
    internal sealed class ContactSheet : Component, IOverlayDrawer
    {
        private const int Columns = 3;
        private const int Rows = 4;
        public IVideoClip? clip;

        public int OverlayOrder => 0;

        public void DrawOverlay(IGraphics g)
        {
            if (clip == null || clip.FrameCount <= 0) return;
            var pad = 6f;
            var cellW = (g.Width - pad * (Columns + 1)) / Columns;
            var cellH = (g.Height - pad * (Rows + 1)) / Rows;
            var cells = Columns * Rows;
            for (var i = 0; i < cells; i++)
            {
                var frame = (int)MathF.Round(i * (clip.FrameCount - 1) / (float)(cells - 1));
                var cell = new RectF(pad + (i % Columns) * (cellW + pad), pad + (i / Columns) * (cellH + pad), cellW, cellH);
                g.PushClip(cell);
                StandInScreen.Draw(g, cell);
                clip.DrawFrame(frame, g, cell);
                g.PopClip();
                g.DrawText(frame.ToString(CultureInfo.InvariantCulture), new Vector2(cell.x + 4, cell.y + 2), 18, Color.White);
            }
        }
    }
}
