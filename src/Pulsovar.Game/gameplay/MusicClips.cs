using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Song clips by resource name, shared by the song select's preview and the play: at most the two used
/// last are kept (the song being played and the one being previewed), so a long session does not keep
/// every song it played decoded. A scene builder can start the loading in the background.
/// </summary>
public static class MusicClips
{
    public const int Kept = 2;

    // Most recently used last.
    private static readonly List<(string resource, Task<AudioClip?> load)> Recent = new();

    public static Task<AudioClip?> Preload(string resource)
    {
        lock (Recent)
        {
            var i = Recent.FindIndex(r => r.resource == resource);
            if (i >= 0)
            {
                var known = Recent[i];
                Recent.RemoveAt(i);
                Recent.Add(known);
                return known.load;
            }
            var file = Resources.ResolveAudio(resource);
            var task = file == null ? Task.FromResult<AudioClip?>(null) : AudioClip.LoadAsync(file);
            Recent.Add((resource, task));
            if (Recent.Count > Kept) Recent.RemoveAt(0);
            return task;
        }
    }

    public static AudioClip? Load(string resource)
    {
        var load = Preload(resource);
        var clip = load.GetAwaiter().GetResult();
        if (clip == null)
            lock (Recent) Recent.RemoveAll(r => r.load == load);
        return clip;
    }

    /// <summary>The resources kept now, least recently used first.</summary>
    public static IReadOnlyList<string> KeptResources()
    {
        lock (Recent) return Recent.Select(r => r.resource).ToList();
    }
}
