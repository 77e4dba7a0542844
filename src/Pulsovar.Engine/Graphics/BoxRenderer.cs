using System.Numerics;

namespace Pulsovar.Engine;

/// <summary>
/// A solid box of <see cref="size"/> world units centred on its object. Only the faces that look towards
/// the camera are drawn; each is shaded by how much it faces up, so the box reads as solid without lights.
/// </summary>
public sealed class BoxRenderer : WorldRenderer
{
    public Vector3 size = Vector3.One;
    public Color color = Color.White;

    private static readonly (Vector3 normal, Vector3 u, Vector3 v)[] Faces =
    [
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public override void Draw(WorldView view)
    {
        var world = Transform.LocalToWorldMatrix;
        var camPos = view.Camera.Transform.Position;
        var half = size * 0.5f;
        Span<Vector2> s = stackalloc Vector2[4];
        Span<(int face, float dist)> order = stackalloc (int, float)[6];
        var count = 0;
        for (var f = 0; f < Faces.Length; f++)
        {
            var (n, _, _) = Faces[f];
            var centre = Vector3.Transform(n * half, world);
            var worldNormal = Vector3.TransformNormal(n, world);
            if (Vector3.Dot(worldNormal, camPos - centre) <= 0) continue;
            order[count++] = (f, Vector3.DistanceSquared(centre, camPos));
        }
        order[..count].Sort((a, b) => b.dist.CompareTo(a.dist));
        foreach (var (f, _) in order[..count])
        {
            var (n, u, v) = Faces[f];
            var c = n * half;
            var du = u * half;
            var dv = v * half;
            Vector3 P(Vector3 local) => Vector3.Transform(local, world);
            if (!view.ToScreen(P(c - du + dv), P(c + du + dv), P(c + du - dv), P(c - du - dv), s)) continue;
            var up = Vector3.Normalize(Vector3.TransformNormal(n, world)).Y;
            var shade = 0.55f + 0.45f * (up * 0.5f + 0.5f);
            view.Graphics.FillQuad(s[0], s[1], s[2], s[3], new Color(color.r * shade, color.g * shade, color.b * shade, color.a));
        }
    }
}
