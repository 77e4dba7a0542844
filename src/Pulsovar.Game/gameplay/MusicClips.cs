using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Gameplay;

/// <summary>Song clips by resource name, decoded once; a scene builder can start the decoding in the background.</summary>
public static class MusicClips
{
    private static readonly Dictionary<string, Task<AudioClip?>> Loads = new(StringComparer.Ordinal);

    public static Task<AudioClip?> Preload(string resource)
    {
        lock (Loads)
        {
            if (Loads.TryGetValue(resource, out var task)) return task;
            var file = Resources.ResolveAudio(resource);
            task = file == null ? Task.FromResult<AudioClip?>(null) : AudioClip.LoadAsync(file);
            Loads[resource] = task;
            return task;
        }
    }

    public static AudioClip? Load(string resource)
    {
        var clip = Preload(resource).GetAwaiter().GetResult();
        if (clip == null)
            lock (Loads) Loads.Remove(resource);
        return clip;
    }
}
