using System.Globalization;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The result screen. At creation it shows the last play, awards points, records a best score, offers the
/// best to the online ranking, counts plays of the special song, saves the settings and picks the voice
/// comment that plays once the exit video has uncovered the screen. Its buttons go back to song select or
/// play the song again.
/// </summary>
public sealed partial class ResultSystem : Component
{
    public const int SpecialSong = 7;
    public const string OfflineText = "ranking offline";
    public const string SendingText = "sending your best to the online ranking";

    public RankSystem? rank;
    public Text? scoreObj;
    public Text? highScoreObj;
    public GameObject? highScoreText;
    public Text? perfectObj;
    public Text? greatObj;
    public Text? goodObj;
    public Text? badObj;
    public Text? missObj;
    public Text? comboObj;
    public Text? mashObj;
    public Text? pointObj;
    public Image? artWork;
    public Text? titleObj;
    public Text? featObj;
    public NumImageSimple? levelObj;
    public AudioSource?[] voice = new AudioSource?[5];
    public int voiceNum;
    public VideoPlayer? videoOutShort;
    public VideoPlayer? videoInShort;
    public VideoPlayer? videoInLong;
    public AsyncOperation? ope;
    public int highScore;
    public RankingSystem? rankingSystem;
    public float getPoint;

    /// <summary>One line about the online ranking: offline, or the best on its way; empty otherwise.</summary>
    public Text? rankingStatus;

    /// <summary>The play a retry starts: the finished play afresh, as the play scene handed it over.</summary>
    public PlayRequest? retryRequest;

    public bool Leaving => ope != null;

    protected override void Start()
    {
        var entry = GameSetting.infomation;
        var level = GameSetting.level;
        var score = GameSetting.score;
        rankingSystem = GameObject.Find(RankingSystem.ObjectName)?.GetComponent<RankingSystem>();
        SceneGate.Open(videoOutShort, EnableVideo, videoInShort, videoInLong);

        Write(scoreObj, score);
        Write(perfectObj, GameSetting.perfect);
        Write(greatObj, GameSetting.great);
        Write(goodObj, GameSetting.good);
        Write(badObj, GameSetting.bad);
        Write(missObj, GameSetting.miss);
        Write(comboObj, GameSetting.maxCombo);
        Write(mashObj, GameSetting.mashCount);

        if (artWork != null)
        {
            artWork.sprite = entry == null ? null : Resources.LoadSprite("ArtWork/" + entry.artwork);
            // Without its picture the slot stays empty rather than a plain white square.
            artWork.Enabled = artWork.sprite != null;
        }
        if (entry != null)
        {
            if (titleObj != null) titleObj.text = entry.title;
            if (featObj != null) featObj.text = "feat." + entry.feat;
            if (levelObj != null && level >= 0 && level < entry.level.Length) levelObj.num = entry.level[level];
        }

        if (rank != null)
        {
            rank.num = score;
            rank.SetRank();
        }

        voiceNum = VoiceForScore(score);
        Log.Write(VoiceLogLines[voiceNum]);

        getPoint = Points(score, level);
        if (GameSetting.data is { } settings)
        {
            settings.point = AddPoints(settings.point, getPoint);
            Write(pointObj, settings.point);
        }

        highScore = entry == null ? 0 : HighScoreSystem.data?.Best(entry.number, level) ?? 0;
        Write(highScoreObj, highScore);
        if (score >= highScore)
        {
            voiceNum = 3;
            highScoreText?.SetActive(true);
            if (entry != null) RecordHighScore();
            highScore = score;
            Log.Write(VoiceLogLines[3]);
        }

        var reachable = RankingReachable(rankingSystem, GameSetting.data);
        if (rankingSystem != null && rankingSystem.SetRanking(highScore))
        {
            voiceNum = 4;
            Log.Write(VoiceLogLines[4]);
            SetStatus(reachable ? SendingText : OfflineText);
        }
        else
        {
            SetStatus(reachable ? "" : OfflineText);
        }

        if (entry?.number == SpecialSong && GameSetting.data is { } record) record.glimtidePlayCount++;
        GameSetting.Save();
    }

    public void RecordHighScore()
    {
        if (GameSetting.infomation is { } entry) HighScoreSystem.Record(GameSetting.level, entry.number, GameSetting.score);
    }

    public void GoMusicSelect()
    {
        if (Leaving) return;
        ope = SceneGate.Leave(videoInShort, GameController.SongSelectScene, AllowSecneChange);
    }

    public void Retry()
    {
        if (Leaving) return;
        ope = SceneGate.Leave(videoInLong, GameScene.Name, AllowSecneChange, argument: retryRequest);
    }

    public void EnableVideo(VideoPlayer vp)
    {
        if (voiceNum >= 0 && voiceNum < voice.Length) voice[voiceNum]?.Play();
        vp.GameObject.SetActive(false);
    }

    public void AllowSecneChange(VideoPlayer vp) => SceneGate.Allow(ope);

    private void SetStatus(string text)
    {
        if (rankingStatus != null) rankingStatus.text = text;
    }

    private static void Write(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
