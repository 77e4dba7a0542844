/*
 * Sets up a headless host with one hand-made scene that holds just what MusicSelectSystem and
 * RingScrollSystem work on. The constructor redirects storage and logging, registers the scenes,
 * loads the fixture and runs one frame, so a test gets a screen that is already open. Build
 * creates the objects and fills the controller's fields, and the helpers at the end find entries
 * by song number and press keys. The rig reads GameSetting and HighScoreSystem as they are, so a
 * test calls FreshState before creating it; Dispose resets them afterwards.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Game.Tests.SongSelect;

/// <summary>
/// A small song select scene built by hand: the controller on "Canvas_MusicSelect", a list view whose
/// middle is the canvas origin, one entry per song, the panel's labels, the sort buttons and the locks.
/// The play scene and the menu never finish loading, so a test can look at the screen after leaving it.
/// </summary>
public sealed class SongSelectRig : IDisposable
{
    public const string Scene = "SongSelectFixture";
    /// <summary>
    /// Each rig has its own folder, so files saved by one test are not found by the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pv-select-").FullName;
    private readonly IDisposable sink;

    public HeadlessHost Host { get; } = new(750, 1334) { DrawFrames = false };
    public List<string> Log { get; } = new();
    public MusicSelectSystem System { get; private set; } = null!;
    public GameObject Content { get; private set; } = null!;
    public Text Title { get; private set; } = null!;
    public Text Feat { get; private set; } = null!;
    public Text Bpm { get; private set; } = null!;
    public Text Designer { get; private set; } = null!;

    /// <summary>
    /// The storage path and the log sink are set before the scene loads, so that what the
    /// controller saves or logs while opening is caught too. Exactly one frame is run at the end;
    /// tests that count frames, such as the preview fade, rely on that.
    /// </summary>
    public SongSelectRig(IReadOnlyList<MusicInfomation> songs, int preselected = 0, bool withSeal = true)
    {
        Storage.PersistentDataPath = folder;
        Engine.Log.ToConsole = false;
        // The namespace is spelled out because the rig's own Log list hides the engine's class of
        // that name.
        sink = Engine.Log.AddSink(Log.Add);
        // Nothing completes this task, so a scene that waits for it as background work stays in
        // loading and the song select scene remains in place.
        var never = new TaskCompletionSource().Task;
        Host.Runtime.Scenes.Register(MusicSelectSystem.PlayScene, ctx => ctx.AddBackgroundWork(never));
        Host.Runtime.Scenes.Register(MusicSelectSystem.MenuScene, ctx => ctx.AddBackgroundWork(never));
        Host.Runtime.Scenes.Register(Scene, _ => Build(songs, preselected, withSeal));
        Host.LoadScene(Scene);
        Host.RunFrame();
    }

    /// <summary>Songs numbered from 0 with the given titles and levels (Easy, Normal, Hard).</summary>
    public static List<MusicInfomation> Songs(params (string title, int easy, int normal, int hard)[] songs) =>
        songs.Select((s, i) => new MusicInfomation { number = i, title = s.title, level = [s.easy, s.normal, s.hard], bpm = 120 + i }).ToList();

    /// <summary>Resets the state shared between screens, as a fresh start of the game has it.</summary>
    public static void FreshState()
    {
        GameSetting.level = 0;
        GameSetting.title = "";
        GameSetting.sortLevelMode = false;
        GameSetting.infomation = null;
        GameSetting.data = new SaveData();
        HighScoreSystem.data = new HighScoreData();
    }

    private void Build(IReadOnlyList<MusicInfomation> songs, int preselected, bool withSeal)
    {
        var root = new GameObject(MusicSelectSystem.ObjectName);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<AudioSource>();
        var system = root.AddComponent<MusicSelectSystem>();
        System = system;

        var view = new GameObject("View", root);
        RectTransform.Of(view).sizeDelta = new Vector2(474, 726);
        var content = RectTransform.Of(new GameObject("Content", view));
        // With the pivot on the top edge, a content height of 600 brings an entry at -600 to the
        // middle of the view, which is where the first one belongs.
        content.pivot = new Vector2(0.5f, 1f);
        content.localPosition = new Vector3(0, 600, 0);
        Content = content.GameObject;
        system.MusicScrollContent = Content;
        foreach (var song in songs)
        {
            var entry = new GameObject("Song" + song.number, Content);
            RectTransform.Of(entry).sizeDelta = new Vector2(400, 136);
            var info = entry.AddComponent<MusicInfomation>();
            // The entry gets its own component with the song's values. A test that compares
            // references must therefore use Entry, not the item it passed in.
            song.CopyTo(info);
            var ring = entry.AddComponent<RingScrollSystem>();
            ring.selectedFrame = new GameObject("Frame", entry);
            ring.selectedFrame.SetActive(false);
            ring.titleText = new GameObject("Title", entry).AddComponent<Text>();
            ring.bpmText = new GameObject("Bpm", entry).AddComponent<Text>();
            ring.gradiation = [new GameObject("Strip", entry).AddComponent<Image>()];
            // One sprite for each difficulty, in the order Easy, Normal, Hard, so the level serves
            // as the index.
            ring.gradiationSprite = [Sprite.Solid("easy", 1, 1, Color.White), Sprite.Solid("normal", 1, 1, Color.White), Sprite.Solid("hard", 1, 1, Color.White)];
            // A number that matches no song leaves the controller without a preselected entry.
            if (song.number == preselected) system.selectedMusicInfomation = info;
            // The cover exists only if the list contains the special song; a short list such as
            // five songs leaves the field unset.
            if (withSeal && song.number == SongUnlocks.SpecialSong) system.glimtideHide = new GameObject("GlimtideHide", entry);
        }
        Title = Label(root, "TitleText");
        Feat = Label(root, "FeatText");
        Bpm = Label(root, "BpmText");
        Designer = Label(root, "DesignerText");
        (system.titleText, system.featText, system.bpmText, system.chartDesignerText) = (Title, Feat, Bpm, Designer);
        system.artWork = new GameObject("ArtWork", root).AddComponent<Image>();
        system.kaihouVal = Label(root, "KaihouVal");
        system.kaihouValDL = Label(root, "KaihouValDL");
        system.downloadHide = new GameObject("DownloadHide", root);
        system.ButtonSortLevel = new GameObject("ButtonSortLevel", root);
        system.ButtonSortAz = new GameObject("ButtonSortAz", root);
        system.levelSelect = root.AddComponent<Animator>();
        system.JingleStart = new GameObject("Jingle", root).AddComponent<AudioSource>();
        // The jingle needs a clip to be able to play. Five silent seconds are long enough for a
        // test to see it running.
        system.JingleStart.clip = AudioClip.Silent(5);
    }

    private static Text Label(GameObject parent, string name) => new GameObject(name, parent).AddComponent<Text>();

    public RingScrollSystem Ring(int number) => Entry(number).GetComponent<RingScrollSystem>()!;
    /// <summary>
    /// Single throws when the number is missing or occurs twice, so a wrong number fails here and
    /// not in a later check.
    /// </summary>
    public MusicInfomation Entry(int number) => System.musicList.Single(e => e.number == number);
    /// <summary>
    /// Reads the children of the content rather than musicList, so it shows the order the entries
    /// have on the screen.
    /// </summary>
    public string[] Order() => Content.Children.Select(c => c.GetComponent<MusicInfomation>()!.title).ToArray();
    public float ContentY => Content.Transform.LocalPosition.Y;

    /// <summary>
    /// The key is down for one frame and up for the next. The second frame lets a repeated press of
    /// the same key count as a new one.
    /// </summary>
    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.RunFrame();
        Host.ReleaseKey(key);
        Host.RunFrame();
    }

    public void Dispose()
    {
        sink.Dispose();
        FreshState();
        // A file that is still in use may keep the folder from being deleted; that must not fail a
        // test which has otherwise passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
