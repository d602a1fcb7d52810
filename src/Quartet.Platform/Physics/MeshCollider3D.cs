/*
 * Tests the ray against the triangles one by one and keeps the smallest t. Triangles holds indices
 * into Vertices in threes; one or two left over at the end are ignored.
 */
using System.Numerics;

namespace Quartet.Platform.Physics;

/// <summary>A triangle mesh in local space.</summary>
public sealed class MeshCollider3D : Collider3D
{
    public Vector3[] Vertices { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t)
    {
        // Infinity stands for no hit yet: a finite hit is nearer, and an empty mesh reports none.
        t = float.PositiveInfinity;
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            if (Intersect(origin, dir, Vertices[Triangles[i]], Vertices[Triangles[i + 1]], Vertices[Triangles[i + 2]], out float hit) && hit < t)
            {
                t = hit;
            }
        }

        return !float.IsPositiveInfinity(t);
    }

    // Möller–Trumbore, both faces.
    private static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        Vector3 e1 = b - a;
        Vector3 e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the triangle's plane or the triangle has no area,
        // and the division below would blow up.
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
        {
            return false;
        }

        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
