/*
 * Runs the song select screen around the picked entry, the difficulty and the ordered list. Start
 * restores the last choice and sorts; both sorts go through Arrange, which reselects the pick
 * through RingScrollSystem.Selected, and that calls back into RefreshInfo to fill the panel,
 * ranking, preview and download cover. Update fades the preview in and reads the keys. GameStart
 * and BackMenu keep a snapshot of the pick in GameSetting and end in Leave, whose result in ope
 * turns Leaving on and makes the input methods return early.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.SongSelect;

/// <summary>
/// The song select screen: the song list with its two orders, the difficulty switch, the information panel,
/// the ranking board and the preview of the picked song; from here a song starts or the player goes back
/// to the menu. The pick reaches the other screens through the shared game state.
/// </summary>
public sealed partial class MusicSelectSystem : Component
{
    /// <summary>
    /// An entry not yet linked to this component looks it up by this object name, so the object
    /// carrying it must be called exactly that.
    /// </summary>
    public const string ObjectName = RingScrollSystem.ControllerObject;
    public const string LevelParameter = "level";
    public const string PlayScene = "GameScene";
    public const string MenuScene = "Menu";
    public const float FadeInPerSecond = 0.2f;

    public Image? musicInfoPanel;
    public Image? artWork;
    public Sprite? easyPanel;
    public Sprite? normalPanel;
    public Sprite? hardPanel;
    public Animator? levelSelect;
    public GameObject? MusicScrollContent;
    public MusicInfomation? selectedMusicInfomation;
    public NumImageSimple? levelText;
    public Text? bpmText;
    public Text? titleText;
    public Text? featText;
    public Text? chartDesignerText;
    public NumImageSystem2? scoreText;
    public VideoPlayer? videoInLong;
    public VideoPlayer? videoInShort;
    public VideoPlayer? videoOutShort;
    public AudioSource? JingleStart;
    public GameObject? ButtonSortLevel;
    public GameObject? ButtonSortAz;
    public SetRankingSystem? setRankingSystem;
    public AudioSource? voiceErabe;
    public GameObject? downloadHide;
    /// <summary>
    /// IsLocked walks up from this cover to find the entry it locks, so it must sit below that
    /// entry in the scene tree.
    /// </summary>
    public GameObject? glimtideHide;
    public Text? kaihouVal;
    public Text? kaihouValDL;
    public int level;
    public bool sortLevelMode;
    public AsyncOperation? ope;
    public AudioSource? audioSource;
    public List<MusicInfomation> musicList = new();

    /// <summary>The picked song plays itself (for watching a chart); off unless the player turns it on.</summary>
    public bool autoPlay;

    protected override void Start()
    {
        SceneGate.Open(videoOutShort, EnableVideo, videoInLong, videoInShort);
        sortLevelMode = GameSetting.sortLevelMode;
        level = Math.Clamp(GameSetting.level, 0, SongSelectRules.Difficulties - 1);
        // Fetched before the first sort, because that sort already refreshes the screen and
        // StartPreview does nothing while audioSource is null.
        audioSource = GetComponent<AudioSource>();

        if (MusicScrollContent != null)
            foreach (var child in MusicScrollContent.Children)
                if (child.GetComponent<MusicInfomation>() is { } entry) musicList.Add(entry);
        // The last pick is matched by title. Without a match, a pick that is already set stays;
        // failing that, the first entry in scene order is taken, and an empty list leaves it null.
        if (!string.IsNullOrEmpty(GameSetting.title) && musicList.Find(e => e.title == GameSetting.title) is { } last)
            selectedMusicInfomation = last;
        selectedMusicInfomation ??= musicList.Count > 0 ? musicList[0] : null;
        if (MusicScrollContent != null)
            RectTransform.Of(MusicScrollContent).sizeDelta = new System.Numerics.Vector2(SongSelectRules.ContentWidth, SongSelectRules.ContentHeight(musicList.Count));

        ButtonSortAz?.SetActive(!sortLevelMode);
        ButtonSortLevel?.SetActive(sortLevelMode);
        if (sortLevelMode) SortLevel();
        else SortAZ();
        HideGlimtide();
        // Arrange has already refreshed if the pick carries a RingScrollSystem; this call also
        // covers a pick without one.
        RefreshInfo();
    }

    protected override void Update()
    {
        // Runs before the fade: the volume climbs even while a song is decoding, and
        // StartLoadedPreview sets it back to 0 as the clip starts, so the fade begins from
        // silence.
        StartLoadedPreview();
        if (audioSource != null && audioSource.volume < 1f)
            audioSource.volume = MathF.Min(1f, audioSource.volume + FadeInPerSecond * Time.deltaTime);
        Keys();
    }

    public void SortLevel()
    {
        if (Leaving) return;
        sortLevelMode = GameSetting.sortLevelMode = true;
        Arrange(SongSelectRules.ByLevel(level));
    }

    public void SortAZ()
    {
        if (Leaving) return;
        sortLevelMode = GameSetting.sortLevelMode = false;
        Arrange(SongSelectRules.ByTitle());
    }

    public void ChangeLevel()
    {
        if (Leaving) return;
        SwitchLevel(SongSelectRules.NextLevel(level));
    }

    public void RefreshInfo()
    {
        var entry = selectedMusicInfomation;
        // Stored before the null check, so the difficulty is remembered even with an empty list.
        GameSetting.level = level;
        if (entry == null) return;
        GameSetting.title = entry.title;
        if (titleText != null) titleText.text = entry.title;
        if (featText != null) featText.text = SongSelectRules.FeatLabel(entry.feat);
        if (bpmText != null) bpmText.text = SongSelectRules.TempoLabel(entry.minBpm, entry.bpm);
        if (chartDesignerText != null) chartDesignerText.text = SongSelectRules.DesignerLabel(entry.chartDesigner);
        if (levelText != null) levelText.num = SongSelectRules.LevelAt(entry, level);
        if (scoreText != null) scoreText.num = HighScoreSystem.data?.Best(entry.number, level) ?? 0;
        if (musicInfoPanel != null) musicInfoPanel.sprite = level switch { 0 => easyPanel, 1 => normalPanel, _ => hardPanel };
        levelSelect?.SetInteger(LevelParameter, level);
        if (artWork != null)
        {
            artWork.sprite = Resources.LoadSprite("ArtWork/" + entry.artwork);
            // Without its picture the slot stays empty rather than a plain white square.
            artWork.Enabled = artWork.sprite != null;
        }
        // For the same song with its clip loaded, as after a difficulty switch, this restarts the
        // preview from its start time at volume 0.
        StartPreview(entry);
        setRankingSystem?.SetRanking();
        DownloadLock(entry);
    }

    public void GameStart()
    {
        if (Leaving || selectedMusicInfomation is not { } entry || IsLocked(entry)) return;
        // Stored first, because the play request below is built from this snapshot.
        GameSetting.infomation = entry.Snapshot();
        GameSetting.level = level;
        GameSetting.title = entry.title;
        JingleStart?.Play();
        Leave(videoInLong, PlayScene, PlayRequest.ForSong(entry.title, level, GameSetting.infomation, GameSetting.data, autoPlay));
    }

    public void BackMenu()
    {
        if (Leaving) return;
        if (selectedMusicInfomation is { } entry) GameSetting.infomation = entry.Snapshot();
        Leave(videoInShort, MenuScene);
    }

    public void EnableVideo(VideoPlayer video)
    {
        video.GameObject.SetActive(false);
        voiceErabe?.Play();
    }

    public void AllowSecneChange(VideoPlayer video)
    {
        // Reads ope when the callback runs, since Leave assigns it only once SceneGate.Leave has
        // returned.
        SceneGate.Allow(ope);
    }

    public void OpenDownloadURL()
    {
        if (Leaving || selectedMusicInfomation is not { } entry) return;
        if (downloadHide != null && downloadHide.ActiveInHierarchy) return;
        WebBrowser.Open(entry.dowloadURL);
    }

    /// <summary>The special song's lock and both unlock counters.</summary>
    public void HideGlimtide()
    {
        // Numbers 0 to 9 without 7 are checked, so the count cannot pass 9: at 8 the text reads "8
        // / 9" and the cover stays, at 9 it goes.
        var played = SongUnlocks.PlayedSongs(HighScoreSystem.data, SongUnlocks.BaseSongSlots);
        if (kaihouVal != null) kaihouVal.text = Decimal(played) + " / " + Decimal(SongUnlocks.BaseSongs);
        if (kaihouValDL != null) kaihouValDL.text = Decimal(GameSetting.data?.glimtidePlayCount ?? 0) + " / " + Decimal(SongUnlocks.DownloadPlays);
        glimtideHide?.SetActive(played < SongUnlocks.BaseSongs);
    }

    /// <summary>True from the moment an entry video has started: the screen takes no further input.</summary>
    public bool Leaving => ope != null;

    private void SwitchLevel(int next)
    {
        // Set before sorting, because SortLevel orders by this field. The title order does not
        // depend on the difficulty, so it is left alone.
        level = next;
        levelSelect?.SetInteger(LevelParameter, level);
        if (sortLevelMode) SortLevel();
        RefreshInfo();
    }

    // Sorts the list, makes the scene order follow it, lays the entries out and selects the pick again.
    private void Arrange(Comparison<MusicInfomation> order)
    {
        var sorted = musicList.Select((entry, i) => (entry, i)).ToList();
        // List.Sort is not stable, so ties fall back to the song number: two songs of level 7
        // numbered 4 and 2 end up as 2, 4.
        sorted.Sort((a, b) => order(a.entry, b.entry) is var c && c != 0 ? c : a.entry.number.CompareTo(b.entry.number));
        for (var i = 0; i < sorted.Count; i++) musicList[i] = sorted[i].entry;
        for (var i = 0; i < musicList.Count; i++)
        {
            var obj = musicList[i].GameObject;
            // Going upward, each entry moves to place i without disturbing those already placed.
            // The heights run -600, -750, -900; the x set here lasts only until the entry's own
            // Bend recomputes it.
            obj.SetSiblingIndex(i);
            obj.Transform.LocalPosition = new System.Numerics.Vector3(SongSelectRules.EntryX, SongSelectRules.EntryY(i), 0f);
        }
        // Selecting again clears the entry's moveOK, so the list glides to the pick's new place.
        selectedMusicInfomation?.GetComponent<RingScrollSystem>()?.Selected();
    }

    private void DownloadLock(MusicInfomation entry)
    {
        if (downloadHide == null) return;
        // Only song 7 can be covered: with 12 plays and a Hard best of 900,000 it stays covered,
        // while 900,001 or a 30th play uncovers it.
        downloadHide.SetActive(SongUnlocks.DownloadCovered(entry.number, GameSetting.data?.glimtidePlayCount ?? 0, HighScoreSystem.data));
    }

    private void Leave(VideoPlayer? video, string scene, object? argument = null)
    {
        // Nothing under the covering video takes a press from here on: no second load, no second jingle.
        if (GetComponent<CanvasGroup>() is { } group) group.blocksRaycasts = false;
        // Leaving is true from this assignment on, so callers store the pick and start the jingle
        // before calling Leave.
        ope = SceneGate.Leave(video, scene, AllowSecneChange, argument: argument);
    }

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
