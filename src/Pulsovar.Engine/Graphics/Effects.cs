using System.Numerics;
using Pulsovar.Engine.Animation;

namespace Pulsovar.Engine;

/// <summary>
/// A short animation in the world that starts over each time its object becomes active. Hiding the object and
/// showing it again in the same frame restarts it (activation runs at once, not at the end of the frame),
/// which is how the game replays a judgement or lane effect. After its run it draws nothing, unless it loops.
/// </summary>
public abstract class EffectRenderer : WorldRenderer
{
    public float duration = 0.4f;
    public bool loop;

    /// <summary>Seconds since the effect last started.</summary>
    public float elapsed { get; private set; }

    /// <summary>How many times the effect has started.</summary>
    public int plays { get; private set; }

    /// <summary>Length of one run in seconds (a sprite sequence's own length for sequence effects).</summary>
    public virtual float runLength => duration;
    public virtual bool looping => loop;

    public float progress
    {
        get
        {
            var length = runLength;
            return length <= 0 ? 1 : looping ? elapsed % length / length : Math.Clamp(elapsed / length, 0f, 1f);
        }
    }

    public bool isFinished => !looping && elapsed >= runLength;

    protected override void OnEnable() => Restart();

    public void Restart()
    {
        elapsed = 0;
        plays++;
    }

    protected override void Update() => elapsed += Time.deltaTime;

    public sealed override void Draw(WorldView view)
    {
        if (isFinished) return;
        DrawEffect(view, progress);
    }

    /// <summary>Draws the effect at a point of its run, from 0 to 1.</summary>
    protected abstract void DrawEffect(WorldView view, float t);

    /// <summary>A point of the object's plane (x right, y up, world units) on screen.</summary>
    protected bool Project(WorldView view, Vector2 local, QuadPlane plane, out Vector2 screen)
    {
        var p = plane == QuadPlane.XY ? new Vector3(local, 0) : new Vector3(local.X, 0, local.Y);
        return view.ToScreen(Transform.TransformPoint(p), out screen);
    }
}

/// <summary>An effect that shows a sprite sequence, one sprite after another, at the sprites' own size in world units.</summary>
public sealed class SpriteSequenceEffect : EffectRenderer
{
    public SpriteSequence? sequence;
    public Color color = Color.White;
    public QuadPlane plane = QuadPlane.XY;

    public override float runLength => sequence?.duration ?? duration;
    public override bool looping => sequence?.loop ?? loop;

    protected override void DrawEffect(WorldView view, float t)
    {
        var sprite = sequence?.FrameAt(elapsed);
        if (sprite == null) return;
        Span<Vector2> s = stackalloc Vector2[4];
        if (!FlatCorners.Project(view, Transform.LocalToWorldMatrix, sprite.bounds, sprite.pivot, plane, s)) return;
        view.Graphics.DrawSprite(sprite, s[0], s[1], s[2], s[3], color);
    }
}

/// <summary>A burst drawn in code: a ring that widens and fades, with rays flying out, in the object's plane.</summary>
public sealed class BurstEffect : EffectRenderer
{
    public Color color = new(0.2f, 0.95f, 1f);
    public Color rayColor = new(1f, 0.4f, 0.9f);
    /// <summary>Radius at the end of the burst, in world units.</summary>
    public float radius = 1f;
    public int rays = 8;
    public QuadPlane plane = QuadPlane.XY;

    protected override void DrawEffect(WorldView view, float t)
    {
        var ease = 1 - (1 - t) * (1 - t);
        var r = radius * (0.25f + 0.75f * ease);
        var width = radius * 0.18f * (1 - t) + radius * 0.02f;
        var fade = color.WithAlpha(color.a * (1 - t));
        const int segments = 40;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            Vector2 D(float a) => new(MathF.Cos(a), MathF.Sin(a));
            if (!Project(view, D(a0) * (r - width), plane, out var p0) | !Project(view, D(a0) * r, plane, out var p1) |
                !Project(view, D(a1) * r, plane, out var p2) | !Project(view, D(a1) * (r - width), plane, out var p3)) continue;
            view.Graphics.FillQuad(p0, p1, p2, p3, fade);
        }
        var rayFade = rayColor.WithAlpha(rayColor.a * (1 - t));
        for (var i = 0; i < rays; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / rays;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X) * radius * 0.03f;
            var inner = d * radius * (0.3f + 0.9f * ease);
            var outer = d * radius * (0.45f + 1.1f * ease);
            if (!Project(view, inner - n, plane, out var q0) | !Project(view, outer, plane, out var q1) |
                !Project(view, inner + n, plane, out var q2) | !Project(view, inner, plane, out var q3)) continue;
            view.Graphics.FillQuad(q0, q1, q2, q3, rayFade);
        }
    }
}
