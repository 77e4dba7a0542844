/*
 * Builds the scrolling song list of the song select screen and the window for the sealed song.
 * BuildList makes one entry per catalogue song through Entry, which adds the artwork, texts, rank
 * badge and selection frame and hands them to the entry's RingScrollSystem. The special song's
 * entry also gets a cover from BuildSeal, and the resulting SealSystem is returned so that
 * BuildSealWindow can attach its window. BuildList therefore has to run first, and a null seal
 * means there is no window to build.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.SongSelect;
using Pulsovar.Game.Widgets;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Screens;

public static partial class MusicSelectScene
{
    internal static readonly Vector2 EntrySize = new(400, 136);

    /// <summary>Sideways shift per unit of distance from the middle: a gentle bend that keeps the entries inside the view.</summary>
    public const float Bend = 0.14f;

    /// <summary>
    /// The order is shared: index i here matches RankThresholds[i], the loaded rank sprites and the
    /// badge objects. RankBadge assigns them by position, so a new rank must be added in all those
    /// places.
    /// </summary>
    private static readonly string[] RankNames = ["C", "B", "A", "S", "SS", "SSS"];
    /// <summary>
    /// Ascending scores, one per rank name: 1 for C, 700,000 for B, up to 990,000 for SSS. A score
    /// of 0 lies below even the first.
    /// </summary>
    internal static readonly float[] RankThresholds = [1f, 700_000f, 800_000f, 900_000f, 950_000f, 990_000f];

    /// <summary>The song list; returns the special song's seal when the catalogue has that song.</summary>
    private static SealSystem? BuildList(GameObject root, MusicSelectSystem system)
    {
        var view = NeonUi.Panel(root, "MusicScroll", ListCentre, ListSize, new Color(0.03f, 0.035f, 0.1f, 0.85f));
        // Clips the entries to the panel, since the content can be taller than the view.
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Of(new GameObject("MusicScrollContent", view.GameObject));
        // With the pivot at the top centre, a change of height extends the content downwards and
        // leaves its top edge where it is.
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(SongSelectRules.ContentWidth, SongSelectRules.ContentHeight(0));
        content.localPosition = new Vector3(0, -SongSelectRules.FirstEntryY, 0);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.scrollSensitivity = SongSelectRules.EntryStep;
        system.MusicScrollContent = content.GameObject;

        var gradation = new Sprite?[SongSelectRules.Difficulties];
        // Index 0 is Easy, 1 is Normal and anything higher is Hard. A sprite that is not found
        // leaves null in its slot, which keeps the indexes in step with the difficulties.
        for (var l = 0; l < gradation.Length; l++) gradation[l] = Resources.LoadSprite("Sprites/Gradation/" + (l switch { 0 => "Easy", 1 => "Normal", _ => "Hard" }));
        var ranks = RankNames.Select(n => Resources.LoadSprite("Sprites/Rank/" + n)).ToArray();
        // Stays null when the catalogue lacks the special song; BuildSealWindow then returns at
        // once.
        SealSystem? seal = null;
        foreach (var song in Catalogue.Load())
        {
            var entry = Entry(content.GameObject, song, gradation, ranks);
            // Points the system at the entry's own component, so a starting selection is set here
            // only if the preselected number is in the catalogue.
            if (song.number == PreselectedSong) system.selectedMusicInfomation = entry;
            if (song.number == SongUnlocks.SpecialSong) seal = BuildSeal(entry.GameObject, content.GameObject, system);
        }
        return seal;
    }

    /// <summary>
    /// Builds one song's entry and returns the MusicInfomation on it, filled from the catalogue's
    /// object by CopyTo. The entry starts at zero, as its place in the list is not set here.
    /// </summary>
    private static MusicInfomation Entry(GameObject content, MusicInfomation song, Sprite?[] gradation, Sprite?[] ranks)
    {
        var back = NeonUi.Panel(content, "Song" + song.number, Vector2.Zero, EntrySize, new Color(0.07f, 0.08f, 0.2f, 0.96f));
        var obj = back.GameObject;
        var info = obj.AddComponent<MusicInfomation>();
        song.CopyTo(info);
        var ring = obj.AddComponent<RingScrollSystem>();
        ring.BendVal = Bend;
        ring.gradiationSprite = gradation;

        var strip = new GameObject("Gradation", obj).AddComponent<Image>();
        // The lower colour strip: 400 - 16 = 384 wide, centred at y = -136 / 2 + 12 = -56, just
        // inside the bottom edge.
        strip.rectTransform.sizeDelta = new Vector2(EntrySize.X - 16, 10);
        strip.rectTransform.localPosition = new Vector3(0, -EntrySize.Y / 2 + 12, 0);
        var edge = new GameObject("GradationEdge", obj).AddComponent<Image>();
        edge.rectTransform.sizeDelta = new Vector2(EntrySize.Y - 20, 10);
        edge.rectTransform.localPosition = new Vector3(-EntrySize.X / 2 + 10, 0, 0);
        // Turned by 90 degrees, the strip's width becomes its height: 136 - 20 = 116 tall and 10
        // wide, centred at x = -190 along the left edge.
        edge.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ring.gradiation = [strip, edge];

        if (Resources.LoadSprite("ArtWork/" + song.artwork) is { } art)
        {
            var thumb = new GameObject("Art", obj).AddComponent<Image>();
            thumb.sprite = art;
            // Lets a press on the artwork reach the entry's button beneath it. The picture's left
            // side is at -136 - 46 = -182, clear of the edge strip, which ends at -185.
            thumb.raycastTarget = false;
            thumb.rectTransform.sizeDelta = new Vector2(92, 92);
            thumb.rectTransform.localPosition = new Vector3(-136, 6, 0);
        }
        ring.titleText = Left(obj, "Title", new(30, 26), new(226, 40), 22, NeonUi.Ink);
        ring.titleText.bold = true;
        ring.bpmText = Left(obj, "Bpm", new(30, -12), new(226, 30), 20, NeonUi.Cyan);
        ring.levelText = DigitWidgets.Simple(obj, "Level", new(166, 24), 0.62f);
        ring.rank = RankBadge(obj, ranks);

        // Eight units larger than the entry, so the ring stands out by 4 on each side. It starts
        // hidden and is handed to the RingScrollSystem.
        var frame = NeonUi.Panel(obj, "SelectedFrame", Vector2.Zero, EntrySize + new Vector2(8, 8), NeonUi.Cyan, NeonUi.Ring);
        frame.raycastTarget = false;
        frame.GameObject.SetActive(false);
        ring.selectedFrame = frame.GameObject;

        obj.AddComponent<Button>().onClick.AddListener(ring.Selected);
        return info;
    }

    /// <summary>
    /// Stacks one badge per rank at the same spot and gives them, with their thresholds, to a
    /// RankSystem. The sprites must come in the order of RankNames; a missing one is a null entry,
    /// not a shorter array.
    /// </summary>
    private static RankSystem RankBadge(GameObject entry, Sprite?[] sprites)
    {
        var holder = new GameObject("Rank", entry);
        RectTransform.Of(holder).sizeDelta = new Vector2(56, 56);
        holder.Transform.LocalPosition = new Vector3(166, -28, 0);
        var rank = holder.AddComponent<RankSystem>();
        var badges = new GameObject[RankNames.Length];
        for (var i = 0; i < badges.Length; i++)
        {
            var badge = new GameObject("Image" + RankNames[i], holder).AddComponent<Image>();
            badge.sprite = sprites[i];
            badge.raycastTarget = false;
            badge.rectTransform.sizeDelta = new Vector2(56, 56);
            badges[i] = badge.GameObject;
        }
        (rank.ImageC, rank.ImageB, rank.ImageA, rank.ImageS, rank.ImageSS, rank.ImageSSS) = (badges[0], badges[1], badges[2], badges[3], badges[4], badges[5]);
        (rank.thresholdC, rank.thresholdB, rank.thresholdA, rank.thresholdS, rank.thresholdSS, rank.thresholdSSS) =
            (RankThresholds[0], RankThresholds[1], RankThresholds[2], RankThresholds[3], RankThresholds[4], RankThresholds[5]);
        return rank;
    }

    // The special song's cover: it takes every press on the entry, shows how many songs are played and
    // opens the seal's window.
    private static SealSystem BuildSeal(GameObject entry, GameObject content, MusicSelectSystem system)
    {
        // Added after the entry's other children and opaque at the full entry size, so it hides
        // the title, artwork and rank below it.
        var cover = NeonUi.Panel(entry, "GlimtideHide", Vector2.Zero, EntrySize, new Color(0.05f, 0.03f, 0.12f, 1f));
        system.glimtideHide = cover.GameObject;
        var seal = new GameObject("Seal", cover.GameObject).AddComponent<Image>();
        seal.sprite = Resources.LoadSprite("Sprites/UI/Seal");
        seal.rectTransform.sizeDelta = new Vector2(120, 120);
        seal.rectTransform.localPosition = new Vector3(-130, 0, 0);
        var sealSystem = seal.GameObject.AddComponent<SealSystem>();
        sealSystem.content = content;
        NeonUi.Label(cover.GameObject, "Caption", new(60, 24), new(260, 36), "SEALED SONG", 24, TextAnchor.MiddleCenter, NeonUi.Magenta).bold = true;
        // This count on the cover belongs to the MusicSelectSystem; the label of the same name in
        // the window belongs to the SealSystem.
        system.kaihouVal = NeonUi.Label(cover.GameObject, "KaihouVal", new(60, -18), new(260, 36), "", 26, TextAnchor.MiddleCenter, NeonUi.Ink);
        cover.GameObject.AddComponent<Button>().onClick.AddListener(sealSystem.OpenWindow);
        return sealSystem;
    }

    /// <summary>
    /// Builds the window the cover's button opens, fills in the SealSystem's two value labels and
    /// leaves the window hidden.
    /// </summary>
    private static void BuildSealWindow(GameObject root, MusicSelectSystem system, SealSystem? seal)
    {
        if (seal == null) return;
        var window = NeonUi.Panel(root, "SealWindow", Vector2.Zero, new(600, 420), new Color(0.05f, 0.04f, 0.14f, 0.97f));
        NeonUi.Panel(window.GameObject, "Outline", Vector2.Zero, new(600, 420), NeonUi.Magenta, NeonUi.Ring).raycastTarget = false;
        NeonUi.Label(window.GameObject, "Heading", new(0, 150), new(560, 50), "<b>A SEALED SONG</b>", 36, TextAnchor.MiddleCenter, NeonUi.Magenta);
        NeonUi.Label(window.GameObject, "Rule", new(0, 90), new(560, 60), "Play the nine other songs to break the seal.", 24, TextAnchor.MiddleCenter, NeonUi.Ink);
        NeonUi.Label(window.GameObject, "PlayedCaption", new(-80, 20), new(360, 44), "songs played", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        seal.kaihouVal = NeonUi.Label(window.GameObject, "KaihouVal", new(170, 20), new(140, 44), "", 32, TextAnchor.MiddleRight, NeonUi.Cyan);
        NeonUi.Label(window.GameObject, "PlaysCaption", new(-80, -36), new(360, 44), "plays of this song", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        seal.playVal = NeonUi.Label(window.GameObject, "PlayVal", new(170, -36), new(140, 44), "", 32, TextAnchor.MiddleRight, NeonUi.Cyan);
        var close = NeonUi.Button(window.GameObject, "ButtonClose", new(0, -140), new(220, 70), "CLOSE", NeonUi.Magenta, () => window.GameObject.SetActive(false));
        // CLOSE is the window's only button and also its Escape button, so both ways out just hide
        // the window.
        ScreenKit.Keys(window.GameObject, [close], close);
        window.GameObject.SetActive(false);
        // Ties the window to the seal built earlier, and the next line adds it to the system's
        // list of windows.
        seal.canvas = window.GameObject;
        system.windows.Add(window.GameObject);
    }
}
