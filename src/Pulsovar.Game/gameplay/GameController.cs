using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Runs one play: loads the chart, places and scrolls the notes, judges touches (or plays itself),
/// sweeps late notes, keeps score and hands the results on. The concerns live in the partial files
/// beside this one; this file holds the fields and the order of the engine's steps.
/// </summary>
public sealed partial class GameController : Component
{
    public const int LaneCount = 8;
    public const int FingerCount = BeatMap.FingerSlots;

    public GameObject? countDownAnime;
    public VideoPlayer? videoOutLong;
    public VideoPlayer? videoInShort;
    public VideoPlayer? areYouReadyIlvara;
    public VideoPlayer? areYouReadyPembrix;
    public AudioSource? JingleEnd;
    public AsyncOperation? ope;
    public bool autoMode;
    /// <summary>The desktop player's key bindings and play preferences.</summary>
    public Preferences preferences = new();
    /// <summary>The timing error of every judged hit of this play.</summary>
    public readonly HitErrorLog hitErrors = new();
    /// <summary>The hit sounds, when the play has them.</summary>
    public HitSounds? hitSounds;
    /// <summary>Writes down the player's touches, when the play keeps them as a replay.</summary>
    public TouchRecorder? recorder;
    public float nowBpm;
    public int combo;
    public int score;
    public float touchRad;
    public Transform?[] hitPos = new Transform?[LaneCount];
    public Vector3[] hitPosScreen = new Vector3[LaneCount];
    public GameObject? normalObj;
    public GameObject? djObj;
    public GameObject? longObj;
    public GameObject? mashObj;
    public GameObject? barLine;
    public List<float> bpm = new();
    public List<float> offset = new();
    public float[] touchTime = new float[FingerCount];
    public Vector2[] touchPos = new Vector2[FingerCount];
    public GameObject[] notesParent = [];
    public BeatMap[] notes = [];
    public int timigIndex;
    public int hitobjIndex;
    public int maxNotes;
    public int normalNotesNum;
    public int longNotesNum;
    public int mashNotesNum;
    public Touch touch;
    public Camera? main;
    public float screanWidth;
    public float screanHeight;
    // The notes near in time and those in progress: room for a dense chart's chords from the start, so the
    // first busy moments of a play do not grow them.
    public List<BeatMap> LongNotesQue = new(64);
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public GameObject?[] PerfectObj = new GameObject?[LaneCount];
    public GameObject?[] GreatObj = new GameObject?[LaneCount];
    public GameObject?[] GoodObj = new GameObject?[LaneCount];
    public GameObject?[] BadObj = new GameObject?[LaneCount];
    public GameObject?[] MissObj = new GameObject?[LaneCount];
    public GameObject?[] LongEffect = new GameObject?[LaneCount];
    public GameObject?[] MashEffect = new GameObject?[LaneCount];
    public GameObject?[] MashHitEffect = new GameObject?[LaneCount];
    public GameObject?[] MashHitCount = new GameObject?[LaneCount];
    public NumImageSystem2? scoreObj;
    public Text? maxComboObj;
    public NumImageSystem? comboObj;
    public Text? DebugText;
    public Image? timeMater;
    public Image? scoreMater;
    public int queCount;
    public List<BeatMap> beatMapQue = new(64);
    public bool musicIsStart;
    public int mostCombo;
    public int maxCombo;
    public int perfect;
    public int great;
    public int good;
    public int bad;
    public int miss;
    public int mashCount;

    /// <summary>
    /// The playing song's position in seconds: the clock every note time is compared with. It is the position
    /// as the frame began, so the judging, the sweep and the scrolling of one frame all see one time.
    /// </summary>
    public float MusicTime => audioSource != null ? audioSource.time : 0f;

    /// <summary>
    /// The music time of the current touch: when it happened, for a press the host stamped between frames
    /// (keys and mouse buttons on the desktop), else the frame's music time.
    /// </summary>
    public float TouchMoment => touch.stamp ?? MusicTime;

    protected override void Start()
    {
        StartUp();
    }

    protected override void Update()
    {
        FollowScreenSize();
        InQueNotes();
        if (autoMode)
        {
            AutoMode();
        }
        else
        {
            TouchInput();
            MissNotes();
        }
        TextDebug();
        refreshScore();
        if (musicIsStart && audioSource != null && !audioSource.isPlaying && ope == null) SceneEnd();
        RefreshMeters();
        EnableEffect();
        ShowNotesInSight();
    }

    protected override void FixedUpdate() => ScrollNotes();

    protected override void OnDestroy() => DetachKeyboard();

    private void RefreshMeters()
    {
        if (timeMater != null)
        {
            var length = audioSource?.clip?.Length ?? 0f;
            timeMater.fillAmount = length > 0 ? MusicTime / length : 0f;
        }
        if (scoreMater != null) scoreMater.fillAmount = score / 1000000f;
    }

    /// <summary>The part of the window the play uses; the screen size the rules see is its size.</summary>
    public PlayArea playArea;

    // A desktop window can be resized during play; the lane tests divide by the width the touches are
    // measured in, so the width follows the window's play area (the view fitter keeps the hit positions current).
    private void FollowScreenSize()
    {
        playArea = PlayArea.Of(Screen.width, Screen.height);
        screanWidth = playArea.Width;
        screanHeight = playArea.Height;
    }
}
