/*
 * Builds the result screen's objects and hands them to a ResultSystem, which does the work. Build
 * makes the videos, voices, labels and buttons, stores what must change later in that component's
 * fields and leaves the value labels blank; ResultSystem.Start then writes the figures into them.
 * The scene argument supplies only what the retry, the replay and the timing row need. The buttons
 * share one leaving check, so once a scene change has begun they ignore further presses.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>"Result": the song, grade, score and best, the counts, the points, and the ways to song select and to a retry.</summary>
public static partial class ResultScene
{
    public const string Name = GameController.ResultScene;

    /// <summary>Lowest score of each grade, C to SSS: the same grades as the song list shows.</summary>
    public static float[] GradeThresholds => MusicSelectScene.RankThresholds;

    /// <summary>
    /// The order is a contract: Build assigns the value labels to ResultSystem's fields by index,
    /// so moving an entry here without moving it there would show one count under another's
    /// caption. The label also names the row's objects.
    /// </summary>
    private static readonly (string label, Color color)[] Counts =
    [
        ("PERFECT", new Color(1f, 0.85f, 0.3f)), ("GREAT", new Color(1f, 0.45f, 0.85f)), ("GOOD", new Color(0.3f, 0.9f, 0.55f)),
        ("BAD", new Color(0.4f, 0.6f, 1f)), ("MISS", new Color(0.6f, 0.6f, 0.7f)), ("MAX COMBO", NeonUi.Ink), ("MASH", NeonUi.Ink),
    ];

    /// <summary>
    /// SceneCatalogue.RegisterAll finds this method by its attribute and turns it into an Action of
    /// SceneBuildContext, so it must stay static, return nothing and take that one parameter.
    /// </summary>
    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        // The long entry video is needed here because Retry and WatchReplay leave behind it; song
        // select uses the short one.
        var videos = ScreenKit.TransitionVideos(withLong: true);
        var canvas = NeonUi.Screen("Canvas_Result");
        var result = canvas.AddComponent<ResultSystem>();
        // The argument may be a finished play's outcome or a bare PlayRequest. An outcome's own
        // retry wins; otherwise the request itself is the retry, and with neither the retry
        // request stays null.
        var outcome = ctx.Argument as PlayOutcome;
        result.retryRequest = outcome?.Retry ?? ctx.Argument as PlayRequest;
        // Set before BuildReplayButton runs, since a null request there means no replay button.
        result.replayRequest = outcome?.WatchReplay();
        (result.videoOutShort, result.videoInShort, result.videoInLong) = (videos.Out, videos.InShort, videos.InLong);
        // Fills result.voice before the exit video ends, because EnableVideo plays the chosen
        // entry from that array.
        BuildVoices(canvas, result);

        BuildSong(canvas, result);
        result.rank = BuildRank(canvas, new Vector2(0, 285));
        result.scoreObj = NeonUi.Label(canvas, "Score", new Vector2(0, 120), new Vector2(700, 100), "", 92, TextAnchor.MiddleCenter, Color.White);
        NeonUi.Label(canvas, "BestCaption", new Vector2(-170, 50), new Vector2(200, 44), "BEST", 28, TextAnchor.MiddleRight, NeonUi.Dim);
        result.highScoreObj = NeonUi.Label(canvas, "HighScore", new Vector2(0, 50), new Vector2(200, 44), "", 32, TextAnchor.MiddleCenter, NeonUi.Ink);
        var record = NeonUi.Label(canvas, "NewRecord", new Vector2(200, 50), new Vector2(220, 44), "<b>NEW RECORD</b>", 28, TextAnchor.MiddleLeft, NeonUi.Magenta);
        // Hidden until ResultSystem.Start finds a score at or above the stored best, so equalling
        // the best shows it too.
        record.GameObject.SetActive(false);
        result.highScoreText = record.GameObject;

        var labels = new Text[Counts.Length];
        for (var i = 0; i < Counts.Length; i++)
        {
            // Rows step down by 46, from -25 for PERFECT to -25 - 6 * 46 = -301 for MASH. An
            // eighth row would land at -347 and run into the points line at -370.
            var y = -25 - i * 46;
            NeonUi.Label(canvas, Counts[i].label + "Caption", new Vector2(-110, y), new Vector2(300, 44), Counts[i].label, 30, TextAnchor.MiddleLeft, Counts[i].color);
            // Spaces are dropped from the value label's object name, so "MAX COMBO" gives
            // "MAXCOMBO", while its caption object keeps the space.
            labels[i] = NeonUi.Label(canvas, Counts[i].label.Replace(" ", "", StringComparison.Ordinal), new Vector2(110, y), new Vector2(300, 44), "", 32, TextAnchor.MiddleRight, Color.White);
        }
        (result.perfectObj, result.greatObj, result.goodObj, result.badObj, result.missObj, result.comboObj, result.mashObj) =
            (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5], labels[6]);

        // The figure beside this caption is the player's total after this play's points are added,
        // not the points of the play alone; it stays blank when no settings are loaded.
        NeonUi.Label(canvas, "PointCaption", new Vector2(-110, -370), new Vector2(300, 44), "POINTS", 30, TextAnchor.MiddleLeft, NeonUi.Cyan);
        result.pointObj = NeonUi.Label(canvas, "Point", new Vector2(110, -370), new Vector2(300, 44), "", 32, TextAnchor.MiddleRight, NeonUi.Cyan);
        result.rankingStatus = NeonUi.Label(canvas, "RankingStatus", new Vector2(0, -430), new Vector2(700, 40), "", 26, TextAnchor.MiddleCenter, NeonUi.Dim);

        var go = ScreenKit.Sound(canvas, "ButtonGo", ClipBank.ButtonGo);
        var back = ScreenKit.Sound(canvas, "ButtonBack", ClipBank.ButtonBack);
        // Read at the moment of a press, not now: it turns true when ResultSystem stores the
        // operation of a scene change.
        Func<bool> leaving = () => result.Leaving;
        // Without an outcome the default summary has a count of 0, and BuildTiming then adds no
        // row.
        BuildTiming(canvas, outcome?.Timing ?? default, go, leaving);
        var watch = BuildReplayButton(canvas, result, go, leaving);
        var songs = ScreenKit.Button(canvas, "MusicSelectButton", new Vector2(-160, -545), new Vector2(300, 110), "<b>SONG SELECT</b>", NeonUi.Cyan, back, leaving, result.GoMusicSelect);
        var retry = ScreenKit.Button(canvas, "RetryButton", new Vector2(160, -545), new Vector2(300, 110), "<b>RETRY</b>", NeonUi.Magenta, go, leaving, result.Retry);
        // The screen as it is, with the hashtag, through the share dialog.
        var share = canvas.AddComponent<ShareTwitterSystem>();
        var shareButton = ScreenKit.Button(canvas, "ShareButton", new Vector2(275, 615), new Vector2(170, 70), "SHARE", NeonUi.Cyan, go, leaving, share.Share);
        // Built before the keys are attached, because its object is what blocks them while it is
        // open.
        var dialog = ShareSheet.Build();
        // Enter plays again, Escape goes back to the songs; neither while the share dialog is open.
        ScreenKit.Keys(canvas, [songs, retry, shareButton, watch], songs, dialog.GameObject).selected = 1;
        // Added after the controls so that the cover lies over them until the exit video runs.
        ScreenKit.CoverImage(canvas, videos.Out);
    }

    /// <summary>
    /// Leaves title, artist and level blank for ResultSystem.Start, which also loads the picture
    /// and switches the image off when there is none.
    /// </summary>
    private static void BuildSong(GameObject canvas, ResultSystem result)
    {
        var art = NeonUi.Panel(canvas, "ArtWork", new Vector2(-215, 505), new Vector2(200, 200), Color.White);
        art.type = Image.Type.Simple;
        // Drops the panel's own sprite, so the slot holds nothing but the song's artwork.
        art.sprite = null;
        art.raycastTarget = false;
        result.artWork = art;
        result.titleObj = NeonUi.Label(canvas, "Title", new Vector2(105, 555), new Vector2(420, 60), "", 40, TextAnchor.MiddleLeft, Color.White);
        result.featObj = NeonUi.Label(canvas, "Feat", new Vector2(105, 505), new Vector2(420, 40), "", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        NeonUi.Label(canvas, "LevelCaption", new Vector2(-45, 450), new Vector2(100, 40), "LV", 26, TextAnchor.MiddleLeft, NeonUi.Dim);
        result.levelObj = BuildLevel(canvas, new Vector2(30, 450));
    }

    /// <summary>
    /// Makes a level counter from digit pictures. The index in spriteData is the digit itself, 0 to
    /// 9, and two images give room for two digits, so level 12 needs sprites 1 and 2.
    /// </summary>
    private static NumImageSimple BuildLevel(GameObject canvas, Vector2 centre)
    {
        var holder = new GameObject("Level", canvas);
        RectTransform.Of(holder).sizeDelta = new Vector2(60, 50);
        holder.Transform.LocalPosition = new Vector3(centre, 0);
        var counter = holder.AddComponent<NumImageSimple>();
        for (var d = 0; d < 10; d++) counter.spriteData[d] = Resources.LoadSprite("Sprites/Digits/" + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var k = 0; k < 2; k++)
        {
            var digit = new GameObject("Digit" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), holder).AddComponent<Image>();
            digit.preserveAspect = true;
            digit.raycastTarget = false;
            digit.rectTransform.sizeDelta = new Vector2(30, 46);
            counter.images[k] = digit.GameObject;
        }
        return counter;
    }

    /// <summary>
    /// Builds one badge per grade at the same spot, hidden, and gives RankSystem the lowest score
    /// of each; ResultSystem.Start later sets the score and calls SetRank.
    /// </summary>
    private static RankSystem BuildRank(GameObject canvas, Vector2 centre)
    {
        var holder = new GameObject("Rank", canvas);
        RectTransform.Of(holder).sizeDelta = new Vector2(240, 240);
        holder.Transform.LocalPosition = new Vector3(centre, 0);
        var rank = holder.AddComponent<RankSystem>();
        // The score is not known while building, so the grade must wait for the explicit SetRank
        // call.
        rank.setOnAwake = false;
        // Badges and thresholds are assigned by index from C up to SSS, so RankSystem.Grades must
        // keep that order and hold at least six names, or the assignments below mismatch or fail.
        var badges = new GameObject[RankSystem.Grades.Length];
        for (var g = 0; g < badges.Length; g++)
        {
            var grade = RankSystem.Grades[g];
            var badge = new GameObject("Image" + grade, holder);
            RectTransform.Of(badge).sizeDelta = new Vector2(240, 240);
            // A grade without a picture falls back to its letters as text, so the badge is not
            // left empty.
            if (Resources.LoadSprite("Sprites/Rank/" + grade) is { } sprite)
            {
                var image = badge.AddComponent<Image>();
                image.sprite = sprite;
                image.preserveAspect = true;
                image.raycastTarget = false;
            }
            else
            {
                NeonUi.Label(badge, "Letter", Vector2.Zero, new Vector2(240, 240), "<b>" + grade + "</b>", 150, TextAnchor.MiddleCenter, NeonUi.Cyan);
            }
            badge.SetActive(false);
            badges[g] = badge;
        }
        (rank.ImageC, rank.ImageB, rank.ImageA, rank.ImageS, rank.ImageSS, rank.ImageSSS) = (badges[0], badges[1], badges[2], badges[3], badges[4], badges[5]);
        (rank.thresholdC, rank.thresholdB, rank.thresholdA, rank.thresholdS, rank.thresholdSS, rank.thresholdSSS) =
            (GradeThresholds[0], GradeThresholds[1], GradeThresholds[2], GradeThresholds[3], GradeThresholds[4], GradeThresholds[5]);
        return rank;
    }

    // Five comments, each in both voice packs; the scene's voice component picks the pack when it starts.
    private static void BuildVoices(GameObject canvas, ResultSystem result)
    {
        var voices = canvas.AddComponent<SetVoiceSystem>();
        // Sized from result.voice so both arrays share one index: 0 to 2 are the comments by
        // score, 3 is a new best and 4 a ranking entry.
        voices.voice = new VoiceSelect[result.voice.Length];
        for (var n = 0; n < result.voice.Length; n++)
        {
            var line = "Result" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Starts with pack 0's clip, in the "Voice" mixer group rather than the default "SE".
            var source = ScreenKit.Sound(canvas, "Voice" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), "Voice/0/" + line, "Voice");
            // The same source goes to both components, so a clip SetVoiceSystem puts in it is the
            // one ResultSystem plays.
            result.voice[n] = source;
            voices.voice[n] = new VoiceSelect { audioSource = source, audioClips = ClipBank.VoicePacks(line) };
        }
    }
}
