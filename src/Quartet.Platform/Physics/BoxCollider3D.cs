/*
 * Finds where a local-space ray meets the box by narrowing the range of t in which it lies between
 * each pair of faces.
 */
using System.Numerics;

namespace Quartet.Platform.Physics;

public sealed class BoxCollider3D : Collider3D
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t)
    {
        // Slab test.
        Vector3 min = Center - (Size / 2f);
        Vector3 max = Center + (Size / 2f);
        float tMin = float.NegativeInfinity;
        float tMax = float.PositiveInfinity;
        t = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to these faces would divide by almost zero; it either misses outright
            // or this axis sets no limit.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        }

        if (tMax < MathF.Max(tMin, 0))
        {
            return false;
        }

        // From inside the box tMin is negative, so the exit face is the hit: from the centre of a
        // unit box along X, t is 0.5.
        t = tMin >= 0 ? tMin : tMax;
        return true;
    }
}
