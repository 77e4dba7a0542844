using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    private float HighSpeed => Request.HighSpeed;

    /// <summary>Places every note and bar line in one container per tempo section, so that scrolling moves containers, not notes.</summary>
    public void CreatNotes()
    {
        var speed = HighSpeed;
        if (notesParent.Length != offset.Count) CreateContainers();
        if (notesParent.Length == 0) return;

        var sections = SectionOfEachNote();
        for (var k = 0; k < notes.Length; k++)
        {
            var note = notes[k];
            var s = sections[k];
            if (note.obj == null) break;
            note.obj.SetParent(notesParent[s], worldPositionStays: true);
            note.bpm = (int)bpm[s];
            var x = LaneX(note.lane);
            note.obj.Transform.Position = new Vector3(x, 0f, note.time * bpm[s] * speed * 0.01f);
            if (note.type != NoteType.Tap && note.obj.Children.Count > 0)
                note.obj.Children[0].Transform.Position = new Vector3(x, 0f, note.timeEnd * bpm[s] * speed * 0.01f);
        }
        PlaceBarLines(speed);
        PrepareDrawWindow(speed);
    }

    // One container per tempo section, at the controller's origin.
    private void CreateContainers()
    {
        notesParent = new GameObject[offset.Count];
        for (var k = 0; k < offset.Count; k++)
        {
            var container = new GameObject(bpm[k].ToString(CultureInfo.InvariantCulture), GameObject);
            container.Transform.LocalPosition = Vector3.Zero;
            notesParent[k] = container;
        }
    }

    /// <summary>
    /// The tempo section each note rides: walking the notes in order, the section advances by at most one per
    /// note, when the next section starts at or before the note's time, so a note after two tempo changes
    /// still rides the first of them.
    /// </summary>
    private int[] SectionOfEachNote()
    {
        var sections = new int[notes.Length];
        var s = 0;
        for (var k = 0; k < notes.Length; k++)
        {
            if (s + 1 < offset.Count && offset[s + 1] <= notes[k].time * 1000f) s++;
            sections[k] = s;
        }
        return sections;
    }

    private void PlaceBarLines(float speed)
    {
        if (barLine == null) return;
        var copier = new NoteCopier();
        var clipLength = audioSource?.clip?.Length ?? 0f;
        var timingOffset = Request.TimingOffset;
        for (var k = 0; k < bpm.Count && barLines.Count < MaxBarLines; k++)
        {
            var beat = 60f / bpm[k];
            var beats = clipLength / (double)beat;
            var step = BarLineStep(beat);
            for (long j = step; j < beats && barLines.Count < MaxBarLines; j += step)
            {
                if (k + 1 < offset.Count && offset[k] + j * beat * 1000f >= offset[k + 1]) break;
                var line = copier.Copy(barLine, notesParent[k]);
                var time = timingOffset + beat * j + offset[k] / 1000f;
                line.Transform.Position = new Vector3(0f, 0f, time * bpm[k] * speed * 0.01f);
                barLines.Add((time, line));
            }
        }
    }

    /// <summary>Bar lines never stand closer than this: a chart with a tiny beat length would otherwise ask for millions.</summary>
    public const float MinBarLineGapSeconds = 0.05f;

    /// <summary>At most this many bar lines in one chart, whatever its tempo sections and length.</summary>
    public const int MaxBarLines = 20_000;

    /// <summary>Beats from one bar line to the next: every bar of four beats, or every few bars when bars are shorter than the smallest gap.</summary>
    public static int BarLineStep(float beatSeconds)
    {
        var bar = 4.0 * beatSeconds;
        if (!(bar > 0) || !double.IsFinite(bar)) return int.MaxValue;
        var bars = Math.Ceiling(MinBarLineGapSeconds / bar);
        return bars >= int.MaxValue / 4 ? int.MaxValue : 4 * Math.Max(1, (int)bars);
    }

    private float LaneX(int lane) => hitPos[lane]?.Position.X ?? 0f;

    /// <summary>Moves every section's container with the music: recomputed from the music time, never accumulated.</summary>
    private void ScrollNotes()
    {
        var t = MusicTime;
        var speed = HighSpeed;
        var n = Math.Min(bpm.Count, notesParent.Length);
        for (var k = 0; k < n; k++)
            notesParent[k].Transform.Position = new Vector3(0f, 0f, -1f) * t * bpm[k] * speed * 0.01f;
    }

    /// <summary>The lanes' hit positions in viewport coordinates, for the touch tests.</summary>
    public void RefreshHitPosScreen()
    {
        if (main == null) return;
        for (var lane = 0; lane < LaneCount; lane++)
            if (hitPos[lane] is { } p) hitPosScreen[lane] = main.WorldToViewportPoint(p.Position);
    }

    // Drawing: the renderers of a note or bar line, and a long note's band component, are switched on only once
    // it is near enough to be seen, so a long chart costs a frame only what lies ahead within sight. The objects
    // themselves stay as they are.
    private readonly List<(float time, GameObject obj)> barLines = new();
    private Component[] sightComponents = [];
    private float[] sightTimes = [];
    private int[] firstRenderer = [];
    private int drawnUntil;
    private float drawAhead;

    /// <summary>Distance ahead of the hit line, in world units, beyond which notes cannot be seen.</summary>
    public const float SightDistance = 8f;

    // A band component switched on takes its creation step at the next frame: seen this far ahead, it has
    // taken it before its note can be judged, however fast the notes fly.
    private const float LeastSightSeconds = 1f;

    private void PrepareDrawWindow(float speed)
    {
        var slowest = float.MaxValue;
        foreach (var b in bpm) slowest = MathF.Min(slowest, b * speed * 0.01f);
        drawAhead = slowest > 0 && float.IsFinite(slowest) ? MathF.Max(SightDistance / slowest, LeastSightSeconds) : float.MaxValue;

        var items = InTimeOrder();

        var renderers = new List<Component>(items.Count * 2);
        sightTimes = new float[items.Count];
        firstRenderer = new int[items.Count + 1];
        for (var k = 0; k < items.Count; k++)
        {
            sightTimes[k] = items[k].time;
            firstRenderer[k] = renderers.Count;
            CollectRenderers(items[k].obj, renderers);
        }
        firstRenderer[items.Count] = renderers.Count;
        sightComponents = renderers.ToArray();
        foreach (var r in sightComponents) r.Enabled = false;
        drawnUntil = 0;
        ShowNotesInSight();
    }

    // The notes and the bar lines by time. Each comes in time order already (the chart reader sorts the
    // notes, the bar lines are made section by section), so they are merged; sorted only if not.
    private List<(float time, GameObject obj)> InTimeOrder()
    {
        var items = new List<(float time, GameObject obj)>(notes.Length + barLines.Count);
        var sorted = true;
        var b = 0;
        var last = float.NegativeInfinity;
        foreach (var note in notes)
        {
            if (note.obj == null) continue;
            while (b < barLines.Count && barLines[b].time < note.time) Add(barLines[b++]);
            Add((note.time, note.obj));
        }
        while (b < barLines.Count) Add(barLines[b++]);
        if (!sorted) items.Sort((x, y) => x.time.CompareTo(y.time));
        return items;

        void Add((float time, GameObject obj) item)
        {
            if (item.time < last) sorted = false;
            last = item.time;
            items.Add(item);
        }
    }

    private static void CollectRenderers(GameObject obj, List<Component> into)
    {
        foreach (var c in obj.Components)
            if (c is WorldRenderer or LongNotesSystem && c.Enabled) into.Add(c);
        foreach (var child in obj.Children) CollectRenderers(child, into);
    }

    private void ShowNotesInSight()
    {
        var until = MusicTime + drawAhead;
        while (drawnUntil < sightTimes.Length && sightTimes[drawnUntil] < until)
        {
            for (var i = firstRenderer[drawnUntil]; i < firstRenderer[drawnUntil + 1]; i++) sightComponents[i].Enabled = true;
            drawnUntil++;
        }
    }

    /// <summary>Queues, in chart order, the notes whose time is less than 0.16 s away.</summary>
    public void InQueNotes()
    {
        var now = MusicTime;
        while (queCount < maxNotes && now > notes[queCount].time - Judgement.QueueLead)
        {
            beatMapQue.Add(notes[queCount]);
            queCount++;
        }
    }
}
