using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.SongSelect;

public sealed partial class MusicSelectSystem
{
    private Task<AudioClip?>? previewLoad;
    private string loadingResource = "";
    private string previewResource = "";
    private float previewStart;
    private AudioClip? previewClip;

    /// <summary>
    /// Starts the pick's preview: silent at once, then from its start time as soon as the song is decoded.
    /// Songs are decoded on a worker one at a time, and only the latest pick is decoded next, so moving
    /// quickly through the list neither stalls a frame nor piles up work. A song without audio stays silent.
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
        if (previewLoad == null) BeginLoad();
    }

    private void BeginLoad()
    {
        loadingResource = previewResource;
        // Shared with the play scene, which then starts the picked song without decoding it again.
        previewLoad = Resources.ResolveAudio(loadingResource) == null ? null : MusicClips.Preload(loadingResource);
    }

    private void StartLoadedPreview()
    {
        if (previewLoad is not { IsCompleted: true } load) return;
        previewLoad = null;
        if (loadingResource != previewResource)
        {
            BeginLoad();
            return;
        }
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

    /// <summary>Whether a preview song is still being decoded.</summary>
    public bool PreviewLoading => previewLoad != null;

    /// <summary>The decoding in progress, if any.</summary>
    public Task? PreviewDecode => previewLoad;
}
