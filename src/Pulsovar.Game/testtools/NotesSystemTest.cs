using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The chart test player: plays the chart file picked in the test chart picker with the picked song,
/// judges taps when a touch begins, sweeps late notes, can play itself, and writes every timing point,
/// note and judgement to the log. A change of the chart file on disk reloads it while it plays.
/// </summary>
public sealed partial class NotesSystemTest : LanePlayer<NotesSystemTest.BeatMap>
{
    public const string SceneName = "GameSceneTest";

    /// <summary>A note of the test player; each judgement writes its name to the log and hides the note.</summary>
    public sealed class BeatMap : LanePlayerNote
    {
        public void Perfect() => Judged("Perfect");
        public void Great() => Judged("Great");
        public void Good() => Judged("Good");
        public void Bad() => Judged("Bad");
        public void Miss() => Judged("Miss");

        /// <summary>The operation of a judgement code.</summary>
        public void Judged(int code) => Judged(TestPlayRules.Name(code));

        private void Judged(string name)
        {
            Log.Write(name);
            obj?.SetActive(false);
        }
    }

    protected override void Start()
    {
        base.Start();
        WatchStart();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            BackSelect();
            return;
        }
        WatchChart();
        if (autoMode)
        {
            AutoMode();
        }
        else
        {
            MissNotes();
            TouchInput();
        }
        TextDebug();
    }

    /// <summary>Back to the test chart picker, at once.</summary>
    public void BackSelect() => GameRuntime.Current.Scenes.LoadScene(MusicSelectTestSystem.SceneName);

    public override void LoadBeatMap()
    {
        normalNotesNum = longNotesNum = mashNotesNum = 0;
        var text = TestChart.ReadFile(GameSetting.BeatMapFilePath);
        TakeChart(TestChart.Read(text, Log.Write));
    }

    protected override string MusicName() =>
        Title == MusicSelectTestSystem.ChartAudioTitle ? "the chart's own audio" : base.MusicName();

    protected override void AutoHit(BeatMap note) => note.Perfect();

    public void TouchInput()
    {
        RefreshEdgePoints();
        foreach (var t in AreaTouches())
        {
            touch = t;
            if (t.phase == TouchPhase.Began && NoteRemains) Judge(notes[count]);
        }
    }

    /// <summary>Judges the note and, while the next notes follow within the reach, those too (a chord), with the same touch.</summary>
    public void Judge(BeatMap noteTmp)
    {
        var note = noteTmp;
        while (true)
        {
            var delta = MathF.Abs(MusicTime - note.time);
            Log.Write(I(count) + ":" + F(delta));
            if (delta >= TestPlayRules.ReachWindow) return;
            if (note.type == NoteType.Tap && JudgeLane(LaneCoordinateOfTouch(), note))
            {
                var code = TestPlayRules.Window(delta);
                note.Judged(code);
                ShowJudgement(note.lane, code);
                count++;
            }
            var next = note.index + 1;
            if (note.index < 0 || next >= notes.Length || notes[next].obj == null) return;
            if (!(MathF.Abs(notes[next].time - note.time) < TestPlayRules.ReachWindow)) return;
            note = notes[next];
        }
    }

    /// <summary>A note left unjudged past the sweep window is a Miss; one note a frame, the combo untouched.</summary>
    public void MissNotes()
    {
        if (NoteRemains && MusicTime - notes[count].time > TestPlayRules.SweepWindow)
        {
            notes[count].Miss();
            count++;
        }
    }
}
