using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    public const string TutorialScene = "Tutorial";
    public const string SongSelectScene = "MusicSelectTrue";
    public const string EffectLayer = "Effect";

    /// <summary>What this play plays and how; set by the scene's builder, read at start-up.</summary>
    public PlayRequest? playRequest;

    // Per note (by index): the hold-note component of its object, looked up once at placement.
    private LongNotesSystem?[] longSystems = [];

    /// <summary>The request of this play; without one, the song the shared game state names (or the tutorial's).</summary>
    public PlayRequest Request => playRequest ??= InTutorial ? PlayRequest.Tutorial(GameSetting.data) : PlayRequest.FromSharedState();

    private static bool InTutorial => GameRuntime.Current.Scenes.ActiveSceneName == TutorialScene;

    private void StartUp()
    {
        PrepareVoiceVideos();
        var request = Request;
        if (!request.EffectOn) HideEffectLayer();
        maxCombo = 1;
        perfect = great = good = bad = miss = mashCount = 0;
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        queCount = 0;
        main = Camera.main;
        FollowScreenSize();
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.clip = request.Music ?? MusicClips.Load(request.MusicResource);
        if (audioSource?.clip == null)
        {
            // Without its music the song would "end" at once and hand an empty play on as a result.
            Log.Write("music missing: " + request.MusicResource);
            Leave(SongSelectScene, restoreListener: false);
        }
        else
        {
            LoadBeatMap();
            CreatNotes();
        }
        maxCombo = normalNotesNum + (longNotesNum + mashNotesNum) * 2;
        Log.Write("normal:" + normalNotesNum.ToString(CultureInfo.InvariantCulture));
        Log.Write("long:" + (longNotesNum + mashNotesNum).ToString(CultureInfo.InvariantCulture));
        Log.Write("max:" + maxCombo.ToString(CultureInfo.InvariantCulture));
        RefreshHitPosScreen();
        // Watching a replay, the keys are not the player's play.
        if (Request.Replay == null) AttachKeyboard();
        BeginIntro();
    }

    /// <summary>Reads the chart and creates one object per note from its template; a missing or unreadable chart leads back to song select.</summary>
    public void LoadBeatMap()
    {
        normalNotesNum = longNotesNum = mashNotesNum = 0;
        var request = Request;
        if (request.ChartMissing)
        {
            LeaveForMissingChart();
            return;
        }
        var chart = request.Chart;
        if (chart == null)
        {
            Log.Write("chart unreadable: " + request.ChartName + ": " + request.ChartProblem);
            LeaveForMissingChart();
            return;
        }
        timigIndex = chart.TimigIndex;
        hitobjIndex = chart.HitobjIndex;
        bpm.AddRange(chart.Bpm);
        offset.AddRange(chart.Offset);
        notes = chart.Notes;
        maxNotes = notes.Length;
        longSystems = new LongNotesSystem?[maxNotes];
        inProgressOnce = new bool[maxNotes];
        // The tempo containers come first, so that each note is copied straight into the container it will
        // scroll with; moving thousands of objects between parents afterwards would cost far more.
        CreateContainers();
        var sections = SectionOfEachNote();
        var copier = new NoteCopier();
        for (var k = 0; k < notes.Length; k++)
        {
            var note = notes[k];
            var template = note.type switch
            {
                NoteType.Hold => longObj,
                NoteType.Mash => mashObj,
                _ => note.lane is 0 or 7 ? djObj : normalObj,
            };
            var parent = notesParent.Length > 0 ? notesParent[sections[k]] : GameObject;
            var copy = template != null
                ? copier.Copy(template, parent)
                : new GameObject("note", parent);
            copy.Name = k.ToString(CultureInfo.InvariantCulture);
            note.obj = copy;
            if (note.type != NoteType.Tap) longSystems[k] = copy.GetComponent<LongNotesSystem>();
        }
        normalNotesNum = chart.NormalNotesNum;
        longNotesNum = chart.LongNotesNum;
        mashNotesNum = chart.MashNotesNum;
    }

    private void LeaveForMissingChart() => Leave(SongSelectScene, restoreListener: false);

    private void HideEffectLayer()
    {
        var cam = Camera.main;
        if (cam == null) return;
        if (cam.cullingMask.Count == 0)
        {
            // An empty mask draws every layer: spell out the layers in use so one can be taken away.
            foreach (var root in GameRuntime.Current.Scenes.Active.RootObjects) CollectLayers(root, cam.cullingMask);
            cam.cullingMask.Add("Default");
        }
        cam.cullingMask.Remove(EffectLayer);
    }

    private static void CollectLayers(GameObject obj, HashSet<string> into)
    {
        into.Add(obj.Layer);
        foreach (var child in obj.Children) CollectLayers(child, into);
    }

    private LongNotesSystem? LongSystemOf(BeatMap note) =>
        note.index >= 0 && note.index < longSystems.Length ? longSystems[note.index] : null;
}
