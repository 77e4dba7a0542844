using System.Collections.Concurrent;

namespace Pulsovar.Engine;

/// <summary>
/// Game content by path without extension under the content folder ("BeatMap/Song A/0" finds
/// content/BeatMap/Song A/0.osu or .txt). A missing or unreadable resource gives none, never an exception.
/// The content folder is PULSOVAR_CONTENT when set, else the nearest "content" folder at or above the
/// program's folder or the working folder.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = [".osu", ".txt", ".json", ".md", ""];
    private static readonly string[] SpriteExtensions = [".png", ".jpg", ".bmp", ".tga"];
    private static readonly ConcurrentDictionary<string, Sprite?> Sprites = new();
    private static string? root;

    public static string ContentRoot
    {
        get => root ??= FindContentRoot();
        set { root = value; Sprites.Clear(); }
    }

    private static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("PULSOVAR_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }

    /// <summary>The file of a resource path with one of the extensions, or none.</summary>
    public static string? Resolve(string path, IEnumerable<string> extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(ContentRoot, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Text resources (charts, catalogues) are small; a file past this is refused rather than read whole.</summary>
    public const long LargestText = 64L << 20;

    public static string? LoadText(string path)
    {
        var file = Resolve(path, TextExtensions);
        if (file == null) return null;
        var bytes = Storage.TryReadAllBytes(file, LargestText, out var error, out _);
        if (bytes != null) return DecodeText(bytes);
        Log.Write("resource unreadable: " + path + ": " + error);
        return null;
    }

    /// <summary>Text as File.ReadAllText reads it: UTF-8 unless a byte order mark says otherwise (UTF-16 or UTF-32).</summary>
    public static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Given each sprite loaded from now on, by a host that will draw them and decodes them ahead its own
    /// way; without it each is decoded when its pixels are first read.
    /// </summary>
    public static Action<Sprite>? SpriteLoaded { get; set; }

    /// <summary>A sprite resource, read once and shared.</summary>
    public static Sprite? LoadSprite(string path) => Sprites.GetOrAdd(path, p =>
    {
        var file = Resolve(p, SpriteExtensions);
        if (file == null) return null;
        try
        {
            var sprite = Sprite.Decode(p, File.ReadAllBytes(file));
            if (sprite != null) SpriteLoaded?.Invoke(sprite);
            return sprite;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("resource unreadable: " + p + ": " + e.Message);
            return null;
        }
    });

    /// <summary>The file of an audio resource (.ogg, .wav, .mp3), or none.</summary>
    public static string? ResolveAudio(string path) => Resolve(path, [".ogg", ".wav", ".mp3"]);
}
