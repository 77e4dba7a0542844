using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.SongSelect;

public sealed partial class MusicSelectSystem
{
    private Task<AudioClip?>? previewLoad;
    private string previewResource = "";
    private float previewStart;
    private AudioClip? previewClip;

    /// <summary>
    /// Starts the pick's preview: silent at once, then from its start time as soon as the song is decoded
    /// (on a worker, so moving through the list never stalls a frame). A song without audio stays silent.
    /// </summary>
    private void StartPreview(MusicInfomation entry)
    {
        if (audioSource == null) return;
        var resource = "Music/" + entry.title;
        audioSource.volume = 0f;
        previewStart = entry.startTime;
        if (resource == previewResource && previewClip != null)
        {
            PlayPreview(previewClip);
            return;
        }
        audioSource.Stop();
        previewResource = resource;
        previewClip = null;
        previewLoad = Resources.ResolveAudio(resource) == null ? null : MusicClips.Preload(resource);
    }

    private void StartLoadedPreview()
    {
        if (previewLoad is not { IsCompleted: true } load) return;
        previewLoad = null;
        previewClip = load.IsCompletedSuccessfully ? load.Result : null;
        if (previewClip != null && audioSource != null)
        {
            audioSource.volume = 0f;
            PlayPreview(previewClip);
        }
    }

    private void PlayPreview(AudioClip clip)
    {
        if (audioSource == null) return;
        audioSource.clip = clip;
        audioSource.time = Math.Clamp(previewStart, 0f, clip.Length);
        audioSource.Play();
    }

    /// <summary>Whether the preview's song is still being decoded (tests wait for it).</summary>
    public bool PreviewLoading => previewLoad != null;
}
