using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to the parent.
/// World values are derived through the parent chain. Axes: x right, y up, z forward (a camera with no
/// rotation looks along +z).
/// </summary>
public sealed class Transform
{
    private readonly GameObject owner;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The world matrix is cached with a stamp, unique across all transforms, that changes whenever it is
    // recomputed. A transform recomputes when its own placement or parent changed, or when the parent's
    // stamp differs from the one it was computed against, so moving a container touches none of its
    // children: each one catches up when it is next read.
    private Matrix4x4 world;
    private bool localChanged = true;
    private long worldStamp;
    private long parentStampSeen;
    private static long stamps;

    internal Transform(GameObject owner) => this.owner = owner;

    internal void MarkStale() => localChanged = true;

    public GameObject GameObject => owner;
    public Transform? Parent => owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkStale(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToDegrees(localRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var parent = Parent;
            if (parent == null)
            {
                if (localChanged)
                {
                    world = LocalMatrix;
                    Restamp(0);
                }
                return world;
            }
            var parentWorld = parent.LocalToWorldMatrix;
            if (localChanged || parentStampSeen != parent.worldStamp)
            {
                world = LocalMatrix * parentWorld;
                Restamp(parent.worldStamp);
            }
            return world;
        }
    }

    private void Restamp(long parentStamp)
    {
        localChanged = false;
        parentStampSeen = parentStamp;
        worldStamp = Interlocked.Increment(ref stamps);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            for (var p = owner.Parent; p != null; p = p.Parent) q = Quaternion.Concatenate(q, p.Transform.localRotation);
            return q;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = owner.Parent; p != null; p = p.Parent) s *= p.Transform.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var matrix = LocalToWorldMatrix;
        // Inverted once per placement: placing thousands of notes under one container inverts it once.
        if (inverseStamp != worldStamp)
        {
            inverseValid = Matrix4x4.Invert(matrix, out inverseWorld);
            inverseStamp = worldStamp;
        }
        return inverseValid ? Vector3.Transform(world, inverseWorld) : Vector3.Zero;
    }

    private Matrix4x4 inverseWorld;
    private long inverseStamp = -1;
    private bool inverseValid;

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        owner.SetParent(parent?.GameObject, worldPositionStays);

    public Transform? Find(string name) => owner.FindChild(name)?.Transform;
    public int ChildCount => owner.Children.Count;
    public Transform GetChild(int index) => owner.Children[index].Transform;
    public void SetSiblingIndex(int index) => owner.SetSiblingIndex(index);

    /// <summary>Copies local placement from another transform (used when copying objects).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkStale();
    }

    internal void SetWorld(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        Position = position;
        Rotation = rotation;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(
            parentScale.X == 0 ? 0 : lossyScale.X / parentScale.X,
            parentScale.Y == 0 ? 0 : lossyScale.Y / parentScale.Y,
            parentScale.Z == 0 ? 0 : lossyScale.Z / parentScale.Z);
    }
}

/// <summary>Euler angles in degrees, z then x then y, the usual convention of game engines.</summary>
public static class Euler
{
    public static Quaternion FromDegrees(Vector3 d) => FromDegrees(d.X, d.Y, d.Z);

    public static Quaternion FromDegrees(float x, float y, float z)
    {
        const float k = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * k);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * k);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * k);
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    public static Vector3 ToDegrees(Quaternion q)
    {
        const float k = 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrix: m.M32 = -sin(x) for the z-x-y order.
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * k), Wrap(y * k), Wrap(z * k));
    }

    private static float Wrap(float a) => a < 0 ? a + 360f : a;
}
