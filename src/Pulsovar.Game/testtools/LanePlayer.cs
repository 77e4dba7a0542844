using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// What the chart test player and the lane prototype share: the scene's fields, the notes placed along
/// z by their times under the component's object, which scrolls with the music, one cursor over the
/// notes, the perspective lane rule, auto play and the note count text. The concerns of each player live
/// in its own class.
/// </summary>
public abstract class LanePlayer<TNote> : Component where TNote : LanePlayerNote, new()
{
    public bool autoMode;
    public float highSpeed = 1f;
    public float nowBpm;
    public int combo;
    public int score;
    public int count;
    public float laneMargin;
    public GameObject? normalObj;
    public GameObject? longObj;
    public GameObject? mashObj;
    public float[] lanePos = new float[TestPlayRules.LaneCount];
    public float[] bpm = new float[10];
    public float[] bpmChangeTime = new float[10];
    public TNote[] notes = [];
    public int timigIndex;
    public int hitobjIndex;
    public int maxNotes;
    public int normalNotesNum;
    public int longNotesNum;
    public int mashNotesNum;
    public Touch touch;
    public Camera? main;
    public float screanWidth;
    public Transform? leftTopPos;
    public Transform? leftBottomPos;
    public Vector3 leftTopPosVec;
    public Vector3 leftBottomPosVec;
    public TNote?[] nowLongNotes = new TNote?[TestPlayRules.LaneCount];
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public GameObject?[] PerfectObj = new GameObject?[TestPlayRules.LaneCount];
    public GameObject?[] GreatObj = new GameObject?[TestPlayRules.LaneCount];
    public GameObject?[] GoodObj = new GameObject?[TestPlayRules.LaneCount];
    public GameObject?[] BadObj = new GameObject?[TestPlayRules.LaneCount];
    public GameObject?[] MissObj = new GameObject?[TestPlayRules.LaneCount];
    public Text? scoreObj;
    public Text? comboObj;
    public Text? DebugText;

    /// <summary>The song, decoded in the background by the scene; the song resource of the picked title when none.</summary>
    public Task<AudioClip?>? music;

    private KeyboardLaneTouchSource? keys;

    /// <summary>The playing song's position in seconds.</summary>
    public float MusicTime => audioSource != null ? audioSource.time : 0f;

    /// <summary>The picked song's title.</summary>
    public static string Title => GameSetting.infomation?.title ?? GameSetting.title;

    /// <summary>Whether a note is at the cursor: records that no hit object line filled count as the end of the chart.</summary>
    public bool NoteRemains => count < maxNotes && count < notes.Length && notes[count].obj != null;

    protected override void Start()
    {
        count = 0;
        main = Camera.main;
        screanWidth = PlayAreaCamera.Current.Width;
        audioSource = GetComponent<AudioSource>();
        var clip = music != null ? music.GetAwaiter().GetResult() : MusicClips.Load("Music/" + Title);
        if (clip != null) StartMusic(clip);
        LoadBeatMap();
        if (clip == null)
        {
            var seconds = ChartSeconds() + 2f;
            Log.Write("music missing: " + MusicName() + "; playing " + seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s of silence");
            StartMusic(AudioClip.Silent(seconds, "silence"));
        }
        CreatNotes();
        keys = new KeyboardLaneTouchSource((lane, _) => LaneWindowPoint(lane));
        GameRuntime.Current.Input.AddSource(keys);
    }

    protected override void OnDestroy()
    {
        if (keys != null) GameRuntime.Current.Input.RemoveSource(keys);
    }

    protected override void FixedUpdate()
    {
        Transform.Position = new Vector3(0f, 0f, -100f) * MusicTime * highSpeed;
    }

    /// <summary>What the log calls the song when it is missing.</summary>
    protected virtual string MusicName() => "Music/" + Title;

    /// <summary>Reads the chart into <see cref="notes"/> and creates the note objects.</summary>
    public abstract void LoadBeatMap();

    private void StartMusic(AudioClip clip)
    {
        if (audioSource == null) return;
        audioSource.clip = clip;
        audioSource.Play();
    }

    /// <summary>The chart's records and objects: every filled record gets a copy of its template, named by its number.</summary>
    protected void TakeChart(TestChart chart)
    {
        bpm = chart.bpm;
        bpmChangeTime = chart.bpmChangeTime;
        timigIndex = chart.timigIndex;
        hitobjIndex = chart.hitobjIndex;
        maxNotes = chart.maxNotes;
        normalNotesNum = chart.normalNotesNum;
        longNotesNum = chart.longNotesNum;
        mashNotesNum = chart.mashNotesNum;
        notes = new TNote[maxNotes];
        var copier = new NoteCopier();
        for (var k = 0; k < notes.Length; k++)
        {
            var record = new TNote();
            notes[k] = record;
            if (k >= chart.filled) continue;
            var n = chart.notes[k];
            record.time = n.time;
            record.timeEnd = n.timeEnd;
            record.lane = n.lane;
            record.type = n.type;
            var template = n.type switch { NoteType.Hold => longObj, NoteType.Mash => mashObj, _ => normalObj };
            var copy = template != null ? copier.Copy(template, GameObject) : new GameObject("note", GameObject);
            copy.Name = k.ToString(CultureInfo.InvariantCulture);
            record.obj = copy;
            record.index = k;
        }
    }

    /// <summary>Puts every note at z = 100 × its time (a hold's end marker at its end time), scaled by the scroll speed.</summary>
    public void CreatNotes()
    {
        foreach (var note in notes)
        {
            if (note.obj == null) break;
            var x = lanePos[note.lane];
            note.obj.Transform.Position = new Vector3(x, 0f, 100f * note.time) * highSpeed;
            if (note.type != NoteType.Tap && note.obj.Transform.ChildCount > 0)
                note.obj.Transform.GetChild(0).Position = new Vector3(x, 0f, 100f * note.timeEnd) * highSpeed;
        }
    }

    /// <summary>The latest time the chart names (a note's time or end).</summary>
    protected float ChartSeconds()
    {
        var last = 0f;
        foreach (var note in notes)
            if (note.obj != null) last = MathF.Max(last, MathF.Max(note.time, note.timeEnd));
        return last;
    }

    /// <summary>
    /// The two left-edge points on the screen. Screen positions, touches and the width are those of the
    /// play's part of the window, which is the whole window on a portrait screen.
    /// </summary>
    protected void RefreshEdgePoints()
    {
        screanWidth = PlayAreaCamera.Current.Width;
        if (main == null) return;
        if (leftTopPos != null) leftTopPosVec = PlayAreaCamera.ToAreaPixels(main, leftTopPos.Position);
        if (leftBottomPos != null) leftBottomPosVec = PlayAreaCamera.ToAreaPixels(main, leftBottomPos.Position);
    }

    /// <summary>The frame's touches, measured from the play area's corner.</summary>
    protected static IEnumerable<Touch> AreaTouches()
    {
        var area = PlayAreaCamera.Current;
        foreach (var t in Input.touches) yield return area.Translate(t);
    }

    /// <summary>Whether the lane coordinate <paramref name="touchPos"/> lies on the note's lane.</summary>
    public bool JudgeLane(float touchPos, TNote noteTmp) => TestPlayRules.OnLane(touchPos, noteTmp.lane, laneMargin);

    protected float LaneCoordinateOfTouch() =>
        TestPlayRules.LaneCoordinate(touch.position, screanWidth, leftTopPosVec, leftBottomPosVec);

    /// <summary>Shows the judgement's effect on the lane and carries the combo on or breaks it.</summary>
    protected void ShowJudgement(int lane, int code)
    {
        EffectsOf(code)[lane]?.SetActive(true);
        combo = Judgement.KeepsCombo(code) ? combo + 1 : 0;
        ShowCombo();
    }

    protected GameObject?[] EffectsOf(int code) => code switch
    {
        Judgement.Perfect => PerfectObj,
        Judgement.Great => GreatObj,
        Judgement.Good => GoodObj,
        Judgement.Bad => BadObj,
        _ => MissObj,
    };

    protected void ShowCombo()
    {
        if (comboObj != null) comboObj.text = combo.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hides a tap note that auto play hits.</summary>
    protected abstract void AutoHit(TNote note);

    public void AutoMode()
    {
        var now = MusicTime;
        if (NoteRemains && notes[count].time < now)
        {
            var note = notes[count];
            var effect = PerfectObj[note.lane];
            if (note.type == NoteType.Tap)
            {
                AutoHit(note);
                effect?.SetActive(false);
                effect?.SetActive(true);
            }
            else
            {
                effect?.SetActive(true);
                nowLongNotes[note.lane] = note;
                Pin(note);
            }
            combo++;
            ShowCombo();
            count++;
        }
        for (var lane = 0; lane < TestPlayRules.LaneCount; lane++)
        {
            var held = nowLongNotes[lane];
            if (held == null || !(held.timeEnd < now)) continue;
            held.obj?.SetActive(false);
            PerfectObj[lane]?.SetActive(true);
            if (held.type == NoteType.Hold)
            {
                combo++;
                ShowCombo();
            }
            nowLongNotes[lane] = null;
        }
    }

    /// <summary>Pins a hold or mash note's head to the hit line.</summary>
    protected static void Pin(TNote note)
    {
        if (note.obj?.GetComponent<LongNotesSystem>() is { } system) system.pushed = true;
    }

    public void TextDebug()
    {
        if (DebugText == null) return;
        DebugText.text = "maxNotes:\t\t" + I(maxNotes) + "\nmaxCombo:\t\t" + I(mashNotesNum + normalNotesNum + 2 * longNotesNum)
            + "\nnormalNotes:\t" + I(normalNotesNum) + "\nlongNotes:\t\t" + I(longNotesNum) + "\nmashNotes:\t\t" + I(mashNotesNum) + "\n";
    }

    /// <summary>
    /// Where a lane key lands (in play area pixels): on the hit line's screen height, at the centre of the lane's zone by this
    /// player's own lane rule, so a key always reaches its lane whatever the shape of the window;
    /// <paramref name="across"/> moves the point by that much of the lane coordinate.
    /// </summary>
    public Vector2 LaneWindowPoint(int lane, float across = 0f)
    {
        var area = PlayAreaCamera.Current;
        return LaneTouchPoint(lane, area.Width, across) + new Vector2(area.Left, area.Bottom);
    }

    /// <summary>The same point in pixels of the play area.</summary>
    public Vector2 LaneTouchPoint(int lane, float screenWidth, float across = 0f)
    {
        RefreshEdgePoints();
        var y = main != null ? PlayAreaCamera.ToAreaPixels(main, Vector3.Zero).Y : 0f;
        var k = (leftTopPosVec.X - leftBottomPosVec.X) / (leftTopPosVec.Y - leftBottomPosVec.Y);
        var half = MathF.Abs(k * y - screenWidth / 2f);
        var u = lane switch { 0 => -7f / 6f, 7 => 7f / 6f, _ => -1f + (2f * lane - 1f) / 6f };
        return new Vector2(screenWidth / 2f + (u + across) * half, y);
    }

    protected static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    protected static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
