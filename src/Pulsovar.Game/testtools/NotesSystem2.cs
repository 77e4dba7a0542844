using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The lane prototype player: plays the picked song's chart from the game's resources on eight
/// perspective lanes, taps judged when a touch begins, hold and mash heads when a finger moves onto
/// them, and every hold or mash end swept as a Miss in touch play.
/// </summary>
public sealed class NotesSystem2 : LanePlayer<NotesSystem2.BeatMap>
{
    public const string SceneName = "LanePrototype";

    /// <summary>A note of the lane prototype; judgements hide its object directly.</summary>
    public sealed class BeatMap : LanePlayerNote;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            GameRuntime.Current.Scenes.LoadScene(Screens.SceneCatalogue.FirstScene);
            return;
        }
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

    public override void LoadBeatMap()
    {
        normalNotesNum = longNotesNum = mashNotesNum = 0;
        var text = Resources.LoadText("BeatMap/" + Title + "/" + GameSetting.level.ToString(CultureInfo.InvariantCulture));
        if (text == null)
        {
            Log.Write("譜面ロード失敗");
            return;
        }
        TakeChart(TestChart.Read(text));
    }

    protected override void AutoHit(BeatMap note) => note.obj?.SetActive(false);

    public void TouchInput()
    {
        RefreshEdgePoints();
        foreach (var t in AreaTouches())
        {
            touch = t;
            if (t.phase == TouchPhase.Began && NoteRemains)
            {
                Judge(notes[count]);
                for (var lane = 0; lane < TestPlayRules.LaneCount; lane++)
                    if (nowLongNotes[lane] is { } held) Judge(held);
            }
            else if (t.phase == TouchPhase.Moved && NoteRemains)
            {
                JudgeSlide(notes[count]);
                Log.Write("moved");
            }
        }
    }

    /// <summary>A touch that begins judges tap notes (a hold by its end time), along the chord.</summary>
    public void Judge(BeatMap noteTmp)
    {
        for (var note = noteTmp; note != null; note = Next(note))
        {
            var delta = MathF.Abs(MusicTime - (note.type == NoteType.Hold ? note.timeEnd : note.time));
            if (delta >= TestPlayRules.ReachWindow) return;
            if (note.type != NoteType.Tap || !JudgeLane(LaneCoordinateOfTouch(), note)) continue;
            note.obj?.SetActive(false);
            ShowJudgement(note.lane, TestPlayRules.Window(delta));
            count++;
        }
    }

    /// <summary>A moving finger judges hold and mash heads, which then stay in progress on their lanes, along the chord.</summary>
    public void JudgeSlide(BeatMap noteTmp)
    {
        for (var note = noteTmp; note != null; note = Next(note))
        {
            var delta = MathF.Abs(MusicTime - note.time);
            Log.Write(I(count) + ":" + F(delta));
            if (delta >= TestPlayRules.ReachWindow) return;
            if (note.type == NoteType.Tap || !JudgeLane(LaneCoordinateOfTouch(), note)) continue;
            ShowJudgement(note.lane, TestPlayRules.Window(delta));
            nowLongNotes[note.lane] = note;
            Pin(note);
            count++;
        }
    }

    // The record after a note when it lies within reach of it; none at the end of the chart.
    private BeatMap? Next(BeatMap note)
    {
        var next = note.index + 1;
        if (note.index < 0 || next >= notes.Length || notes[next].obj == null) return null;
        return MathF.Abs(notes[next].time - note.time) < TestPlayRules.ReachWindow ? notes[next] : null;
    }

    public void MissNotes()
    {
        var now = MusicTime;
        if (NoteRemains)
        {
            var note = notes[count];
            if (now > note.time && note.type != NoteType.Tap)
            {
                nowLongNotes[note.lane] = note;
                Pin(note);
            }
            if (now - note.time > TestPlayRules.SweepWindow)
            {
                if (note.type == NoteType.Tap) note.obj?.SetActive(false);
                ShowJudgement(note.lane, Judgement.Miss);
                count++;
            }
        }
        for (var lane = 0; lane < TestPlayRules.LaneCount; lane++)
        {
            if (nowLongNotes[lane] is not { } held || !(now - held.timeEnd > TestPlayRules.SweepWindow)) continue;
            held.obj?.SetActive(false);
            ShowJudgement(lane, Judgement.Miss);
            nowLongNotes[lane] = null;
        }
    }
}
