/*
 * Runs a self-contained rhythm test on the clock t, which starts below zero and grows by the frame
 * time. Start allocates the lane arrays, deals the beats into hitTime and creates the note
 * objects, in that order. Each Update then shows notes that are due, judges touches and keys,
 * starts the music, sweeps late notes as misses and finally advances the clock. Two cursors per
 * lane, count for showing and count2 for judging, move through the same slots independently, and
 * HoldsNote stops both at the end of the dealt notes.
 */
using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The beat-grid prototype player: one note on every beat of a fixed tempo, dealt over six lanes in
/// turn, hit by touch or with S D F J K L, on a clock of its own that starts three seconds before the
/// music. When the music is over it opens the song preview screen.
/// </summary>
public sealed class NotesSystem : Component
{
    public const string SceneName = "BeatGrid";
    public const string NextScene = "MusicSelect";

    /// <summary>
    /// The index of a key is the lane passed to Judge, so the order here is the lane order and
    /// there may be no more keys than lanes.
    /// </summary>
    private static readonly Key[] LaneKeys = [Key.S, Key.D, Key.F, Key.J, Key.K, Key.L];

    /// <summary>
    /// Indexed by lane, then slot; the same pair of indexes finds the note's time in hitTime.
    /// </summary>
    public GameObject?[][] notes = new GameObject?[BeatGridRules.Lanes][];
    public int[] lane = new int[5000];
    public float[][] hitTime = new float[BeatGridRules.Lanes][];
    public float startOffset;
    public float beatArriveTime;
    public float bpm = 120f;
    public int offsetBeat;
    public Transform? sPos;
    public Transform? ePos;
    public GameObject? line;
    public Transform?[] startPos = new Transform?[BeatGridRules.Lanes];
    public Transform?[] endPos = new Transform?[BeatGridRules.Lanes];
    public GameObject?[] touchFeedBack = new GameObject?[BeatGridRules.Lanes];
    public GameObject?[] perfectEffect = new GameObject?[BeatGridRules.Lanes];
    public GameObject?[] goodEffect = new GameObject?[BeatGridRules.Lanes];
    public GameObject?[] missEffect = new GameObject?[BeatGridRules.Lanes];
    public GameObject? notesObj;
    public Transform? leftTopPos;
    public Text? scoreText;
    public Text? comboText;
    /// <summary>
    /// Slot of the next note to show in each lane.
    /// </summary>
    public int[] count = new int[BeatGridRules.Lanes];
    /// <summary>
    /// Slot of the next note to judge in each lane; a hit or a miss moves it on by one.
    /// </summary>
    public int[] count2 = new int[BeatGridRules.Lanes];
    public int combo;
    public float score;
    public float screanWidth;
    public Vector3 leftTopPosVec;
    /// <summary>
    /// Seconds on the play clock: negative during the lead-in, 0 when the music is started.
    /// </summary>
    public float t;
    public AudioSource? audioSource;

    // Notes dealt to each lane: a slot at or past it holds no note.
    private readonly int[] dealt = new int[BeatGridRules.Lanes];

    protected override void Start()
    {
        combo = 0;
        score = 0;
        startOffset = 3f;
        // How long before its hit time a note appears. At 3, equal to startOffset, a note due at 0
        // is already shown on the first frame, when t is -3.
        beatArriveTime = 3f;
        for (var l = 0; l < BeatGridRules.Lanes; l++)
        {
            hitTime[l] = new float[BeatGridRules.Slots];
            notes[l] = new GameObject?[BeatGridRules.Slots];
            count[l] = 0;
            count2[l] = 0;
        }
        t = -startOffset;
        // Positions and width of the play's part of the window, the whole of a portrait one.
        if (Camera.main is { } cam && leftTopPos != null) leftTopPosVec = PlayAreaCamera.ToAreaPixels(cam, leftTopPos.Position);
        screanWidth = PlayAreaCamera.Current.Width;
        // Needs the hitTime rows allocated above, and an audio clip already assigned: without one
        // the length is 0.
        SimpleBeatMapCreate(bpm);
        CreateNotes();
    }

    /// <summary>Deals one note per beat of the song at <paramref name="tmp"/> beats per minute over the six lanes, at most 999 a lane.</summary>
    public void SimpleBeatMapCreate(float tmp)
    {
        // Without this, a second call would add to the old totals and HoldsNote would accept slots
        // beyond the new notes.
        Array.Clear(dealt);
        var beats = BeatGridRules.Beats(audioSource?.clip?.Length ?? 0f, tmp);
        var cap = BeatGridRules.Lanes * BeatGridRules.MaxNotesPerLane;
        if (beats > cap)
        {
            Log.Write("beat grid: " + I(beats) + " beats; notes stop after " + I(BeatGridRules.MaxNotesPerLane) + " a lane (beat " + I(cap) + ")");
            beats = cap;
        }
        for (var i = 0; i < beats; i++)
        {
            // Beats go round the lanes, and each full round moves one slot on: with six lanes,
            // beat 13 lands in lane 1, slot 2.
            var l = i % BeatGridRules.Lanes;
            hitTime[l][i / BeatGridRules.Lanes] = BeatGridRules.HitTime(i, tmp, offsetBeat);
            dealt[l]++;
        }
    }

    private void CreateNotes()
    {
        // Without a prefab the slots stay null; judging still works, since it runs on hitTime and
        // reaches the objects through null checks.
        if (notesObj == null) return;
        var copier = new NoteCopier();
        for (var l = 0; l < BeatGridRules.Lanes; l++)
        {
            // Objects are made for all slots, dealt or not; those past the dealt count stay
            // inactive because Update checks HoldsNote before showing one.
            for (var slot = 0; slot < BeatGridRules.Slots; slot++)
            {
                var note = copier.Copy(notesObj, GameObject);
                if (startPos[l] is { } from) note.Transform.Position = from.Position;
                if (note.GetComponent<NotesMove>() is { } move)
                {
                    move.startPos = startPos[l];
                    move.endPos = endPos[l];
                }
                note.SetActive(false);
                notes[l][slot] = note;
            }
        }
    }

    /// <summary>Whether a slot of a lane holds a note.</summary>
    public bool HoldsNote(int l, int slot) => slot < dealt[l];

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            GameRuntime.Current.Scenes.LoadScene(NextScene);
            return;
        }
        for (var l = 0; l < BeatGridRules.Lanes; l++)
        {
            var c = count[l];
            // HoldsNote comes first, so hitTime is read only at a dealt slot. A note due at 5
            // appears once t reaches 2, and a lane shows at most one note per frame.
            if (HoldsNote(l, c) && hitTime[l][c] <= t + beatArriveTime && c + 1 < BeatGridRules.Slots)
            {
                notes[l][c]?.SetActive(true);
                count[l]++;
            }
        }

        var touches = Input.touches;
        if (touches.Count > 0)
        {
            // Only the first touch is read, moved into the play area's coordinates to match the
            // width and corner taken in Start.
            var first = PlayAreaCamera.Current.Translate(touches[0]);
            if (first.phase is TouchPhase.Began or TouchPhase.Ended)
            {
                var at = BeatGridRules.LaneOf(first.position.X, first.position.Y, screanWidth, leftTopPosVec);
                Log.Write(I(at));
                // A position outside the lanes gives an index out of this range and is neither
                // judged nor lit.
                if (at is >= 0 and < BeatGridRules.Lanes)
                {
                    if (first.phase == TouchPhase.Began) Judge(at);
                    touchFeedBack[at]?.SetActive(first.phase == TouchPhase.Began);
                }
            }
        }

        for (var l = 0; l < LaneKeys.Length; l++)
            if (Input.GetKeyDown(LaneKeys[l])) Judge(l);

        var length = audioSource?.clip?.Length ?? 0f;
        // Playback begins on the first frame with t at or above 0, but t keeps following frame
        // time, not the audio position.
        if (t >= 0 && audioSource != null && !audioSource.isPlaying) audioSource.Play();
        if (length < t) GameRuntime.Current.Scenes.LoadScene(NextScene);

        // The sweep comes after input, so a press in this frame can still take a note before it is
        // missed. Exactly GoodWindow late is not yet a miss, and each lane loses at most one note
        // per frame.
        for (var l = 0; l < BeatGridRules.Lanes; l++)
        {
            var c = count2[l];
            if (!HoldsNote(l, c) || !(t - hitTime[l][c] > BeatGridRules.GoodWindow)) continue;
            count2[l]++;
            missEffect[l]?.SetActive(true);
            combo = 0;
            if (comboText != null) comboText.text = I(combo);
            var next = count2[l] < BeatGridRules.Slots ? hitTime[l][count2[l]] : 0f;
            Log.Write("Miss" + (t - next).ToString(CultureInfo.InvariantCulture));
            Log.Write("Miss");
        }
        // Advanced last, so showing, judging and sweeping within one frame all use the same time.
        t += Time.deltaTime;
    }

    /// <summary>Judges the next note of lane <paramref name="tmp"/> at the clock; outside both windows nothing happens.</summary>
    public void Judge(int tmp)
    {
        // Only the lane's earliest unjudged note can be hit; later ones wait until it is hit or
        // swept.
        var c = count2[tmp];
        if (!HoldsNote(tmp, c)) return;
        // The absolute difference treats early and late presses alike.
        var points = BeatGridRules.Points(MathF.Abs(hitTime[tmp][c] - t));
        // A press too far off leaves the note, the cursor and the combo untouched, so the note can
        // still be hit later.
        if (points == 0) return;
        notes[tmp][c]?.SetActive(false);
        // Moving the cursor here keeps the same note from being scored twice or swept as a miss
        // afterwards.
        count2[tmp]++;
        (points == 1000 ? perfectEffect : goodEffect)[tmp]?.SetActive(true);
        combo++;
        score += points;
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        if (comboText != null) comboText.text = I(combo);
        Log.Write(points == 1000 ? "Perfect" : "Good");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
