using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The screens' sound effects and voice lines, decoded once per run and shared (clips hold no playback
/// state). The title decodes them in the background, so later screens find them ready.
/// </summary>
public static class ClipBank
{
    public const string ButtonGo = "SE/ButtonGO";
    public const string ButtonBack = "SE/ButtonBack";

    // A clip's decoding, started once; a second caller waits for the first one's rather than decoding again.
    private static readonly Dictionary<string, Lazy<AudioClip?>> Clips = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>A clip of the resources, decoded on first use; null (and one log line) when it is missing.</summary>
    public static AudioClip? Get(string path) => Entry(path).Value;

    /// <summary>The clip when it is decoded already; otherwise it is decoded on a worker thread and handed to <paramref name="ready"/> on the main thread.</summary>
    public static AudioClip? GetOrWhenReady(string path, Action<AudioClip?> ready)
    {
        var entry = Entry(path);
        if (entry.IsValueCreated) return entry.Value;
        var mainThread = GameRuntime.Current.MainThread;
        _ = Task.Run(() =>
        {
            var clip = entry.Value;
            mainThread.Post(() => ready(clip));
        });
        return null;
    }

    private static Lazy<AudioClip?> Entry(string path)
    {
        lock (Gate)
        {
            if (Clips.TryGetValue(path, out var known)) return known;
            var entry = new Lazy<AudioClip?>(() => Decode(path), LazyThreadSafetyMode.ExecutionAndPublication);
            Clips[path] = entry;
            return entry;
        }
    }

    private static AudioClip? Decode(string path)
    {
        var file = Resources.ResolveAudio(path);
        if (file == null) Log.Write("sound missing: " + path);
        return file == null ? null : AudioClip.Load(file);
    }

    /// <summary>Decodes clips on a worker thread.</summary>
    public static Task Preload(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        return Task.Run(() =>
        {
            foreach (var path in list) Get(path);
        });
    }

    /// <summary>Voice line <paramref name="name"/> of each voice pack, pack 0 first.</summary>
    public static AudioClip?[] VoicePacks(string name) =>
        [Get("Voice/0/" + name), Get("Voice/1/" + name)];

    /// <summary>Every voice line and effect the screens use.</summary>
    public static IEnumerable<string> ScreenSounds()
    {
        yield return ButtonGo;
        yield return ButtonBack;
        foreach (var hit in GameScene.HitSoundFiles) yield return hit;
        for (var pack = 0; pack < 2; pack++)
        for (var n = 0; n < 5; n++)
            yield return "Voice/" + pack + "/Result" + n;
    }
}
