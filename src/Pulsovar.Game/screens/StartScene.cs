/*
 * Builds a compact start screen around a QuickPlay component that holds the choices. Build loads
 * the songs, lets the helpers create the list, the switches and the start button, and stores the
 * images and labels that must change in the picker. A click calls a QuickPlay method, which
 * changes the choice and repaints through Refresh. Play copies the choice to GameSetting and opens
 * the play scene with a matching request. The choices are static, so they outlive the scene's
 * objects.
 */
using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// A quick way to a play: the logo, the catalogue's songs in a scrolling list with their artwork, a
/// difficulty switch, an auto play switch and a start button that opens the play scene.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    private static readonly Color Ink = NeonUi.Ink;
    private static readonly Color Dim = NeonUi.Dim;
    private static readonly Color RowFill = new(0.08f, 0.1f, 0.25f, 0.95f);
    private static readonly Color RowPicked = new(0.16f, 0.2f, 0.5f, 1f);
    /// <summary>
    /// The index is the difficulty level used throughout: it picks the colour, the entry in a
    /// song's level array and the value stored in GameSetting.level, by which the result screen
    /// weights points. Reordering the names would therefore mislabel charts.
    /// </summary>
    private static readonly string[] Difficulties = ["EASY", "NORMAL", "HARD"];
    private static readonly Color[] DifficultyColors = [new(0.3f, 0.9f, 0.55f), new(0.35f, 0.7f, 1f), new(1f, 0.35f, 0.6f)];

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.backgroundColor = new Color(0.02f, 0.015f, 0.06f);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = canvas.GameObject;
        var picker = root.AddComponent<QuickPlay>();
        // Loaded before BuildList, which sizes the list and its row array from the song count.
        picker.songs = Catalogue.Load();

        // When the logo sprite is missing, the name is drawn as coloured text in the same place.
        if (Resources.LoadSprite("Sprites/Logo") is { } logo)
        {
            var image = new GameObject("Logo", root).AddComponent<Image>();
            image.sprite = logo;
            image.preserveAspect = true;
            image.raycastTarget = false;
            image.rectTransform.sizeDelta = new Vector2(600, 190);
            image.rectTransform.localPosition = new Vector3(0, 540, 0);
        }
        else
        {
            Label(root, "Logo", new(0, 540), new(700, 120), "<color=#33F2FF>PULSO</color><color=#FF59D9>VAR</color>", 96, TextAnchor.MiddleCenter, Ink);
        }

        picker.info = Label(root, "Info", new(0, 400), new(700, 80), "", 28, TextAnchor.MiddleCenter, Ink);
        BuildList(root, picker);
        BuildDifficulties(root, picker);
        BuildStart(root, picker);
        // Must come after the three builders: it colours the picked row and difficulty and fills
        // the info and auto play labels, which were created blank.
        picker.Refresh();
        var options = OptionWindowView.Build(root);
        NeonUi.Button(root, "OptionButton", new(-250, 635), new(230, 54), "OPTION", NeonUi.Cyan, options.EnableOptionWindow)
            .GameObject.GetComponentInChildren<Text>(true)!.fontSize = 24;
    }

    /// <summary>
    /// Creates one clickable row per song inside a masked, scrolling panel. With an empty catalogue
    /// it still builds the panel, with no rows.
    /// </summary>
    private static void BuildList(GameObject root, QuickPlay picker)
    {
        var view = Panel(root, "SongList", new(0, -10), new(700, 700), new Color(0.04f, 0.05f, 0.13f, 0.9f));
        // Clips the rows that scroll beyond the panel's edges.
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Of(new GameObject("Content", view.GameObject));
        const float rowHeight = 112;
        // Anchored and pivoted at the top edge, so the content starts at the first song and grows
        // downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // Height for the rows plus a margin: three songs give 3 * 112 + 12 = 348. The width of 0
        // means exactly as wide as the panel, since the anchors stretch it.
        content.sizeDelta = new Vector2(0, rowHeight * picker.songs.Count + 12);
        content.anchoredPosition = Vector2.Zero;
        picker.rows = new Image[picker.songs.Count];
        for (var i = 0; i < picker.songs.Count; i++)
        {
            var song = picker.songs[i];
            var row = new GameObject("Song" + song.number, content.GameObject).AddComponent<Image>();
            row.sprite = NeonUi.Round;
            row.type = Image.Type.Sliced;
            row.border = new Vector4(20, 20, 20, 20);
            row.borderScale = 0.6f;
            row.color = RowFill;
            var rt = row.rectTransform;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            // A row is 100 high on a pitch of 112, which leaves a gap of 12, and 20 narrower than
            // the content.
            rt.sizeDelta = new Vector2(-20, rowHeight - 12);
            // Tops lie at -10, -122, -234 and so on; with three songs the last row ends at -334,
            // inside the content height of 348.
            rt.anchoredPosition = new Vector2(0, -10 - i * rowHeight);
            // A song without artwork simply gets no thumbnail; its text keeps the same place.
            if (Resources.LoadSprite("ArtWork/" + song.artwork) is { } art)
            {
                var thumb = new GameObject("Art", row.GameObject).AddComponent<Image>();
                thumb.sprite = art;
                thumb.raycastTarget = false;
                thumb.rectTransform.anchorMin = thumb.rectTransform.anchorMax = new Vector2(0, 0.5f);
                thumb.rectTransform.sizeDelta = new Vector2(86, 86);
                thumb.rectTransform.anchoredPosition = new Vector2(56, 0);
            }
            // Reads levels 0 to 2, so a song's level array needs at least three entries or
            // building the list throws.
            var levels = string.Join("  ", Enumerable.Range(0, 3).Select(d => $"<color=#{Hex(DifficultyColors[d])}>{song.level[d]}</color>"));
            var label = Label(row.GameObject, "Text", Vector2.Zero, Vector2.Zero,
                $"<b>{song.title}</b>\n<size=20><color=#8C96C8>{song.feat} · {Tempo(song)} BPM</color></size>", 30, TextAnchor.MiddleLeft, Ink);
            label.rectTransform.Stretch();
            // Narrower than the row by 250 and then shifted right by 55, which keeps the text
            // clear of the artwork on the left and the levels on the right.
            label.rectTransform.sizeDelta = new Vector2(-250, 0);
            label.rectTransform.anchoredPosition = new Vector2(55, 0);
            var level = Label(row.GameObject, "Levels", Vector2.Zero, Vector2.Zero, levels, 30, TextAnchor.MiddleRight, Ink);
            level.rectTransform.Stretch();
            level.rectTransform.sizeDelta = new Vector2(-40, 0);
            // A copy per row is needed because the handler captures the variable, not its value.
            // Capturing i would give every row the final count, which Pick clamps to the last
            // song.
            var index = i;
            row.GameObject.AddComponent<Button>().onClick.AddListener(() => picker.Pick(index));
            picker.rows[i] = row;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
    }

    private static void BuildDifficulties(GameObject root, QuickPlay picker)
    {
        // One slot per difficulty; Refresh recolours these by the same index.
        picker.difficultyButtons = new Image[3];
        for (var d = 0; d < 3; d++)
        {
            // Centres fall at -240, 0 and 240, so buttons 220 wide stand 20 apart. The alpha here
            // is replaced by the first Refresh.
            var button = Panel(root, Difficulties[d], new(-240 + d * 240, -430), new(220, 80), DifficultyColors[d].WithAlpha(0.25f));
            Label(button.GameObject, "Label", Vector2.Zero, new(220, 80), "<b>" + Difficulties[d] + "</b>", 30, TextAnchor.MiddleCenter, Color.White);
            // Copied for the same reason as the row index: a captured d would end at 3, and
            // SetDifficulty would clamp that to HARD.
            var level = d;
            button.GameObject.AddComponent<Button>().onClick.AddListener(() => picker.SetDifficulty(level));
            picker.difficultyButtons[d] = button;
        }
        var auto = Panel(root, "Auto", new(-200, -560), new(260, 90), new Color(0.15f, 0.15f, 0.3f));
        picker.autoLabel = Label(auto.GameObject, "Label", Vector2.Zero, new(260, 90), "", 28, TextAnchor.MiddleCenter, Ink);
        auto.GameObject.AddComponent<Button>().onClick.AddListener(picker.ToggleAuto);
    }

    private static void BuildStart(GameObject root, QuickPlay picker)
    {
        var start = Panel(root, "StartButton", new(150, -560), new(360, 110), new Color(0.05f, 0.45f, 0.6f));
        Label(start.GameObject, "Label", Vector2.Zero, new(360, 110), "<b>PLAY</b>", 48, TextAnchor.MiddleCenter, Color.White);
        start.GameObject.AddComponent<Button>().onClick.AddListener(picker.Play);
        // Loads song select directly, without a transition video, and leaves the picked song out
        // of the call.
        NeonUi.Button(root, "SongSelectButton", new(250, 635), new(230, 54), "SONG SELECT", NeonUi.Magenta,
            () => GameRuntime.Current.Scenes.LoadScene(MusicSelectScene.Name)).GameObject.GetComponentInChildren<Text>(true)!.fontSize = 24;
        Label(root, "Hint", new(0, -635), new(720, 40), "keys  A S D F  J K L ;   ·   Esc pauses", 22, TextAnchor.MiddleCenter, Dim);
    }

    /// <summary>
    /// Shows a range such as "120–180" for a song whose tempo varies, otherwise the single tempo.
    /// The invariant culture keeps the decimal point the same on each system.
    /// </summary>
    private static string Tempo(MusicInfomation song) =>
        song.HasTempoRange
            ? song.minBpm.ToString(CultureInfo.InvariantCulture) + "–" + song.bpm.ToString(CultureInfo.InvariantCulture)
            : song.bpm.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the six digits a color tag expects and drops the alpha. Two digits per channel keep
    /// the length fixed: 5 becomes "05" and 89 becomes "59".
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}";
    }

    private static Image Panel(GameObject parent, string name, Vector2 centre, Vector2 size, Color color) =>
        NeonUi.Panel(parent, name, centre, size, color);

    private static Text Label(GameObject parent, string name, Vector2 centre, Vector2 size, string text, float fontSize, TextAnchor alignment, Color color) =>
        NeonUi.Label(parent, name, centre, size, text, fontSize, alignment, color);

    /// <summary>The picked song, difficulty and auto play, kept across visits; the start button hands them to the play scene.</summary>
    internal sealed class QuickPlay : Component
    {
        /// <summary>
        /// Static, so a new QuickPlay on the next visit starts from the last choice; nothing here
        /// saves them beyond the running process.
        /// </summary>
        private static int picked;
        private static int difficulty;
        private static bool auto;

        public List<MusicInfomation> songs = new();
        public Image[] rows = [];
        public Image[] difficultyButtons = [];
        public Text? info;
        public Text? autoLabel;
        /// <summary>
        /// Belongs to this instance, so a rebuilt scene can start a play again.
        /// </summary>
        private bool leaving;

        public void Pick(int index)
        {
            // The inner Max keeps the upper bound at 0 for an empty list; a bound of -1 would make
            // Clamp throw. With five songs, index 7 becomes 4.
            picked = Math.Clamp(index, 0, Math.Max(0, songs.Count - 1));
            Refresh();
        }

        public void SetDifficulty(int level)
        {
            // The range matches the three names and colours, which Refresh indexes with this value
            // unchecked.
            difficulty = Math.Clamp(level, 0, 2);
            Refresh();
        }

        public void ToggleAuto()
        {
            auto = !auto;
            Refresh();
        }

        public void Refresh()
        {
            // Repaints from the stored choice instead of tracking the previous one, so it can be
            // called at any time after building.
            for (var i = 0; i < rows.Length; i++) rows[i].color = i == picked ? RowPicked : RowFill;
            for (var d = 0; d < difficultyButtons.Length; d++)
                difficultyButtons[d].color = DifficultyColors[d].WithAlpha(d == difficulty ? 0.9f : 0.22f);
            if (autoLabel != null) autoLabel.text = auto ? "<color=#33F2FF>AUTO ON</color>" : "AUTO OFF";
            if (info != null && songs.Count > 0)
            {
                // The choice outlives the list it was made from, so it is limited again to the
                // songs loaded now.
                var song = songs[Math.Min(picked, songs.Count - 1)];
                info.text = $"<b>{song.title}</b>  <size=22><color=#8C96C8>chart {song.chartDesigner}</color></size>\n" +
                            $"<size=24>{Difficulties[difficulty]} <color=#{Hex(DifficultyColors[difficulty])}>Lv.{song.level[difficulty]}</color></size>";
            }
        }

        public void Play()
        {
            // Ignores a second press while the scene change is under way, and does nothing when
            // there is no song to play.
            if (leaving || songs.Count == 0) return;
            leaving = true;
            var song = songs[Math.Min(picked, songs.Count - 1)];
            // GameSetting is filled as well as the request, because the result screen later reads
            // the song and level from there to look up the best and award points.
            GameSetting.infomation = song;
            GameSetting.title = song.title;
            GameSetting.level = difficulty;
            GameRuntime.Current.Scenes.LoadScene(GameScene.Name, PlayRequest.ForSong(song.title, difficulty, song, GameSetting.data, auto));
        }
    }
}
