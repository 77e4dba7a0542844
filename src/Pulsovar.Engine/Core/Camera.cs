using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// A perspective camera looking along its object's +z, with +y up. Viewport coordinates run from 0 to 1
/// across the view (origin bottom-left); their z is the distance in front of the camera, below 0 for points
/// behind it (their x and y are then mirrored and must not be taken as on screen).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers this camera draws; empty draws every layer.</summary>
    public HashSet<string> cullingMask = new();
    public Color backgroundColor = new(0.02f, 0.02f, 0.06f, 1f);
    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;
    public bool isMainCamera;
    /// <summary>Renderers that fade with distance are fully drawn up to this distance and gone at <see cref="fadeEnd"/>; 0 turns fading off.</summary>
    public float fadeStart;
    public float fadeEnd;

    /// <summary>The first active main camera of the loaded scenes.</summary>
    public static Camera? main => GameRuntime.Current.FindMainCamera();

    /// <summary>
    /// The part of the screen the camera draws into, as fractions of the screen: x and y of its bottom-left
    /// corner, width and height. The whole screen unless set. Viewport coordinates run across this part.
    /// </summary>
    public RectF rect = new(0f, 0f, 1f, 1f);

    /// <summary><see cref="rect"/> in pixels, origin bottom-left.</summary>
    public RectF pixelRect
    {
        get
        {
            var input = GameRuntime.Current.Input;
            return new RectF(rect.x * input.ScreenWidth, rect.y * input.ScreenHeight, rect.width * input.ScreenWidth, rect.height * input.ScreenHeight);
        }
    }

    /// <summary>Width over height of the part of the screen the camera draws into.</summary>
    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height <= 0 ? 1f : p.width / p.height;
        }
    }

    public bool Draws(string layer) => cullingMask.Count == 0 || cullingMask.Contains(layer);

    /// <summary>World point to camera space: x right, y up, z forward.</summary>
    public Vector3 WorldToCameraSpace(Vector3 world)
    {
        var inverse = Quaternion.Inverse(Transform.Rotation);
        return Vector3.Transform(world - Transform.Position, inverse);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewport(WorldToCameraSpace(world));

    public Vector3 CameraToViewport(Vector3 c)
    {
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var z = c.Z;
        var zSafe = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        return new Vector3(
            0.5f + c.X / (2f * zSafe * tanHalf * aspect),
            0.5f + c.Y / (2f * zSafe * tanHalf),
            z);
    }

    /// <summary>World point to pixels, origin bottom-left, z the distance.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = pixelRect;
        return new Vector3(p.x + v.X * p.width, p.y + v.Y * p.height, v.Z);
    }

    /// <summary>Viewport point (z = distance in front) back to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var c = new Vector3(
            (viewport.X - 0.5f) * 2f * viewport.Z * tanHalf * aspect,
            (viewport.Y - 0.5f) * 2f * viewport.Z * tanHalf,
            viewport.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - p.x) / p.width, (screen.Y - p.y) / p.height, screen.Z));
    }
}

public sealed partial class GameRuntime
{
    internal Camera? FindMainCamera()
    {
        drawables.Settle();
        foreach (var c in drawables.Items)
            if (c is Camera cam && cam.isMainCamera && cam.IsActiveAndEnabled) return cam;
        return null;
    }

    /// <summary>Active, enabled components of a type, in creation order.</summary>
    public void CollectActive<T>(List<T> into) where T : class
    {
        List<Component> source;
        if (DrawableKind<T>.Is)
        {
            drawables.Settle();
            source = drawables.Items;
        }
        else
        {
            source = components;
        }
        foreach (var c in source)
            if (c is T t && !c.destroyed && c.Enabled && c.owner.ActiveInHierarchy) into.Add(t);
    }

    // Whether every component of type T is one the drawables list holds, so that list suffices to find them.
    private static class DrawableKind<T>
    {
        public static readonly bool Is = typeof(Camera).IsAssignableFrom(typeof(T))
            || typeof(WorldRenderer).IsAssignableFrom(typeof(T))
            || typeof(IOverlayDrawer).IsAssignableFrom(typeof(T));
    }
}
