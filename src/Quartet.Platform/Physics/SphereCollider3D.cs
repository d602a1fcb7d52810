/*
 * Intersects a local ray with a sphere by solving a quadratic for the distance t, measured in
 * lengths of dir.
 */
using System.Numerics;

namespace Quartet.Platform.Physics;

public sealed class SphereCollider3D : Collider3D
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t)
    {
        Vector3 oc = origin - Center;
        float a = Vector3.Dot(dir, dir);
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - (Radius * Radius);
        // b is half the usual linear coefficient, so the factors 4 and 2 drop out of the formula.
        float disc = (b * b) - (a * c);
        t = 0;
        if (disc < 0 || a == 0)
        {
            return false;
        }

        float sq = MathF.Sqrt(disc);
        t = (-b - sq) / a;
        // A negative near root means the origin is past the entry point, so the exit is tried.
        if (t < 0)
        {
            t = (-b + sq) / a;
        }

        return t >= 0;
    }
}
