using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.TestTools;

// Edit and play in one loop: the chart file is looked at a few times a second; once a change has
// settled (an editor may write a file in several pieces), the chart is read again and the song goes
// back a little before the moment of the change, so the author hears the edited passage at once.
public sealed partial class NotesSystemTest
{
    /// <summary>How far before the music time of a change the song restarts.</summary>
    public const float ReloadLeadIn = 3f;

    /// <summary>Seconds between looks at the chart file.</summary>
    public float reloadCheckSeconds = 0.25f;

    private (bool exists, DateTime written, long length) seenStamp;
    private float sinceCheck;
    private bool changePending;
    private float changeMusicTime;
    private bool silentMusic;

    private void WatchStart()
    {
        seenStamp = Stamp(GameSetting.BeatMapFilePath);
        silentMusic = audioSource?.clip?.Name == "silence";
    }

    private void WatchChart()
    {
        sinceCheck += Time.deltaTime;
        if (sinceCheck < reloadCheckSeconds) return;
        sinceCheck = 0f;
        var stamp = Stamp(GameSetting.BeatMapFilePath);
        if (stamp != seenStamp)
        {
            seenStamp = stamp;
            if (!changePending) changeMusicTime = MusicTime;
            changePending = true;
            return;
        }
        if (!changePending) return;
        changePending = false;
        Reload(changeMusicTime);
    }

    /// <summary>Reads the chart file again and plays on from <see cref="ReloadLeadIn"/> seconds before <paramref name="changedAt"/>.</summary>
    public void Reload(float changedAt)
    {
        foreach (var note in notes)
        {
            if (note.obj == null) continue;
            note.obj.SetActive(false);
            GameObject.Destroy(note.obj);
        }
        Array.Clear(nowLongNotes);
        combo = 0;
        ShowCombo();
        LoadBeatMap();
        CreatNotes();

        var from = MathF.Max(0f, changedAt - ReloadLeadIn);
        if (audioSource != null)
        {
            if (silentMusic && audioSource.clip is { } clip && clip.Length < ChartSeconds() + 2f)
                audioSource.clip = AudioClip.Silent(ChartSeconds() + 2f, "silence");
            audioSource.time = from;
            if (!audioSource.isPlaying) audioSource.Play();
        }
        count = 0;
        while (NoteRemains && notes[count].time < from)
        {
            notes[count].obj?.SetActive(false);
            count++;
        }
        Log.Write("chart reloaded: " + I(maxNotes) + " notes; playing from " + F(from) + " s");
    }

    private static (bool, DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (true, info.LastWriteTimeUtc, info.Length) : (false, default, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (false, default, 0);
        }
    }
}
