using System.Numerics;
using Raylib_cs;
using PColor = Pulsovar.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Pulsovar.Engine.Raylib;

/// <summary>
/// Drawing through raylib in window pixels (origin top-left). Quads go to rlgl as they are, so that any
/// projected shape, gradient and sprite mapping draws exactly as the engine computed it; they are gathered
/// by texture (<see cref="QuadBatcher"/>) and handed over before text, a clip change and the frame's end,
/// so the window draws a run of one texture in one call.
/// </summary>
internal sealed unsafe class RaylibGraphics : IGraphics, IQuadSink, IDisposable
{
    private const int Quads = 0x0007;
    private readonly Stack<RectF> clips = new();
    private readonly FontAtlas font;
    // Sprites outlive the window, so each one given a texture here is handed back without it on disposal.
    private readonly List<Sprite> uploaded = new();
    private readonly QuadBatcher batcher = new();

    public RaylibGraphics(string? fontPath) => font = new FontAtlas(fontPath);

    /// <summary>Runs of one texture handed to rlgl since the frame began (each a draw call at most).</summary>
    public int RunsThisFrame { get; private set; }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool FontFellBack => font.FellBack;

    /// <summary>How long a frame may spend uploading sprites decoded ahead.</summary>
    private const double UploadBudgetMs = 2;

    public void BeginFrame()
    {
        font.RefreshIfNeeded();
        RunsThisFrame = 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs && NativeSpriteImages.TryTakeReady(out var sprite))
            if (sprite.NativeTexture is NativeSpriteImages.Pending) TextureOf(sprite);
    }

    /// <summary>Hands the gathered quads to rlgl; before anything that draws or reads the frame another way.</summary>
    public void Flush()
    {
        if (batcher.Count == 0) return;
        RunsThisFrame += batcher.RunCount;
        batcher.Drain(this);
        Rlgl.SetTexture(0);
    }

    public void Clear(PColor color)
    {
        Flush();
        Raylib_cs.Raylib.ClearBackground(ToRl(color));
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, PColor color) => FillQuad(a, b, c, d, color, color, color, color);

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, PColor ca, PColor cb, PColor cc, PColor cd) =>
        batcher.Add(new QuadBatcher.Quad(Rlgl.GetTextureIdDefault(), a, b, c, d, ca, cb, cc, cd,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1)));

    public void DrawSprite(Sprite sprite, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, PColor tint) =>
        DrawSpriteRegion(sprite, new RectF(0, 0, 1, 1), tl, tr, br, bl, tint);

    public void DrawSpriteRegion(Sprite sprite, RectF uv, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, PColor tint)
    {
        var tex = TextureOf(sprite);
        var r = sprite.rect;
        // Sprite rectangles are in image pixels with y up from the bottom of the image.
        float u0 = (r.x + uv.x * r.width) / sprite.textureWidth;
        float u1 = (r.x + uv.xMax * r.width) / sprite.textureWidth;
        float v0 = 1f - (r.y + r.height - uv.y * r.height) / sprite.textureHeight;
        float v1 = 1f - (r.y + r.height - uv.yMax * r.height) / sprite.textureHeight;
        batcher.Add(new QuadBatcher.Quad(tex.Id, tl, tr, br, bl, tint, tint, tint, tint,
            new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)));
    }

    void IQuadSink.BeginRun(uint texture) => Rlgl.SetTexture(texture);

    void IQuadSink.Draw(in QuadBatcher.Quad q)
    {
        // A full vertex buffer is drawn and the run goes on with the same texture.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(Quads);
        Vertex(q.a, q.ca, q.ta.X, q.ta.Y);
        Vertex(q.b, q.cb, q.tb.X, q.tb.Y);
        Vertex(q.c, q.cc, q.tc.X, q.tc.Y);
        Vertex(q.d, q.cd, q.td.X, q.td.Y);
        Rlgl.End();
    }

    public void DrawText(string text, Vector2 topLeft, float size, PColor color)
    {
        Flush();
        font.Draw(text, topLeft, size, ToRl(color));
    }

    public Vector2 MeasureText(string text, float size) => font.Measure(text, size);
    public int TextMeasureVersion => font.Version;

    public void PushClip(RectF rect)
    {
        Flush();
        if (clips.Count > 0) rect = Intersect(clips.Peek(), rect);
        clips.Push(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        Flush();
        if (clips.Count > 0) clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        Raylib_cs.Raylib.EndScissorMode();
        if (clips.Count == 0) return;
        var r = clips.Peek();
        Raylib_cs.Raylib.BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.x, b.x);
        var y = Math.Max(a.y, b.y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.xMax, b.xMax) - x), Math.Max(0, Math.Min(a.yMax, b.yMax) - y));
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.NativeTexture is Texture2D t) return t;
        var image = sprite.NativeTexture is NativeSpriteImages.Pending pending ? pending.Take() : default;
        if (image.Data == null && !sprite.IsDecoded) image = NativeSpriteImages.Decode(sprite);
        if (image.Data != null)
        {
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
        }
        else
        {
            fixed (byte* p = sprite.pixels)
            {
                t = Raylib_cs.Raylib.LoadTextureFromImage(new Image
                {
                    Data = p,
                    Width = sprite.textureWidth,
                    Height = sprite.textureHeight,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        sprite.NativeTexture = t;
        // The texture has them now.
        sprite.ReleasePixels();
        uploaded.Add(sprite);
        return t;
    }

    private static void Vertex(Vector2 p, PColor c, float u, float v)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    internal static RColor ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        batcher.Clear();
        // A later window uploads them again (a sprite from a file decodes its pixels again for it).
        foreach (var sprite in uploaded)
        {
            if (sprite.NativeTexture is Texture2D t) Raylib_cs.Raylib.UnloadTexture(t);
            sprite.NativeTexture = null;
        }
        uploaded.Clear();
        font.Dispose();
    }
}
