using System.IO.MemoryMappedFiles;
using System.Numerics;
using Raylib_cs;

namespace Pulsovar.Engine.Raylib;

/// <summary>
/// The game's font as a raylib atlas. raylib bakes only the characters it is asked for, so the atlas
/// starts with ASCII and is rebuilt, between frames, when text needs a character it lacks.
/// raylib silently falls back to its built-in font when a file cannot be loaded; that is detected and
/// logged once. The font file (several megabytes for a Japanese font) is mapped, not read, so a build
/// touches only the pages of the glyphs it bakes, and the glyphs' own images are let go once the atlas
/// texture holds them.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int BakeSize = 64;
    private readonly string? path;
    private readonly HashSet<int> codepoints = new();
    private Font font;
    private bool loaded;
    private bool dirty = true;

    public FontAtlas(string? path)
    {
        this.path = path;
        // Only printable ASCII up front: every other character joins when text first needs it, so the atlas
        // (and, under a software renderer, the memory holding its texture) holds what is shown, not every
        // kana and full-width form (445 glyphs made it 2048x1024; a rebuild of a few hundred takes ~10 ms).
        for (var c = 32; c < 127; c++) codepoints.Add(c);
    }

    public bool FellBack { get; private set; }

    /// <summary>Counts the atlas's builds: text measured before a build may measure otherwise after it.</summary>
    public int Version { get; private set; }

    public void RefreshIfNeeded()
    {
        if (!dirty) return;
        dirty = false;
        Version++;
        if (loaded && !FellBack) Raylib_cs.Raylib.UnloadFont(font);
        if (path == null || !File.Exists(path))
        {
            UseDefault("font file missing: " + (path ?? "(none)"));
            return;
        }
        var points = codepoints.Order().ToArray();
        font = Bake(path, points);
        var fallback = Raylib_cs.Raylib.GetFontDefault();
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.Texture.Id == fallback.Texture.Id || font.GlyphCount < points.Length / 2)
        {
            UseDefault("font not loaded, raylib fell back to its built-in font: " + path);
            return;
        }
        ReleaseGlyphImages(font);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded = true;
        FellBack = false;
    }

    private static Font Bake(string path, int[] points)
    {
        try
        {
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            var length = new FileInfo(path).Length;
            if (length is <= 0 or > int.MaxValue) return Raylib_cs.Raylib.GetFontDefault();
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            try
            {
                fixed (byte* type = ".ttf\0"u8)
                fixed (int* p = points)
                    return Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, data + view.PointerOffset, (int)length, BakeSize, p, points.Length);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("font unreadable: " + path + ": " + e.Message);
            return Raylib_cs.Raylib.GetFontDefault();
        }
    }

    // Drawing and measuring read only the atlas and the glyphs' metrics; the images each glyph was baked
    // from would otherwise stay in memory beside the texture.
    private static void ReleaseGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private void UseDefault(string why)
    {
        if (!FellBack) Log.Write(why);
        font = Raylib_cs.Raylib.GetFontDefault();
        loaded = true;
        FellBack = true;
    }

    private void Want(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && codepoints.Add(rune.Value)) dirty = true;
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Want(text);
        if (!loaded) RefreshIfNeeded();
        Raylib_cs.Raylib.DrawTextEx(font, text, topLeft, size, Spacing(size), color);
    }

    public Vector2 Measure(string text, float size)
    {
        Want(text);
        if (!loaded) RefreshIfNeeded();
        return Raylib_cs.Raylib.MeasureTextEx(font, text, size, Spacing(size));
    }

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (loaded && !FellBack) Raylib_cs.Raylib.UnloadFont(font);
        loaded = false;
    }
}
