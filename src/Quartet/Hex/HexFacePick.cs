using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>
/// Where a tap ray stands against a tile's top face: on it, or how far beside it. Taps that land on
/// a side wall or in the seam between tiles go to the nearest face, so no spot of the tube is dead.
/// </summary>
public static class HexFacePick
{
    private const float OnFace = 1e-3f;

    /// <summary>Whether a world point lies on the prism's top face (not on a side wall).</summary>
    public static bool OnTop(PrismCollider3D prism, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(prism);
        if (!Matrix4x4.Invert(prism.Transform.WorldMatrix, out Matrix4x4 inverse))
        {
            return false;
        }

        Vector3 p = Vector3.Transform(world, inverse);
        return MathF.Abs(p.Y - prism.Height) <= OnFace && OutsideBy(prism, p.X, p.Z) <= OnFace;
    }

    /// <summary>
    /// How far from the prism's top face the ray crosses the plane of that face, in the tile's units
    /// (0 when it crosses the face itself); false when the face looks away from the ray.
    /// </summary>
    public static bool TopFaceDistance(PrismCollider3D prism, Ray world, out float distance)
    {
        ArgumentNullException.ThrowIfNull(prism);
        distance = float.PositiveInfinity;
        if (!Matrix4x4.Invert(prism.Transform.WorldMatrix, out Matrix4x4 inverse))
        {
            return false;
        }

        Vector3 origin = Vector3.Transform(world.Origin, inverse);
        Vector3 dir = Vector3.TransformNormal(world.Direction, inverse);

        // Only a face turned towards the eye can be meant (the ray comes down onto it).
        if (dir.Y >= -1e-6f || origin.Y <= prism.Height)
        {
            return false;
        }

        float t = (prism.Height - origin.Y) / dir.Y;
        Vector3 p = origin + (dir * t);
        distance = MathF.Max(0f, OutsideBy(prism, p.X, p.Z));
        return true;
    }

    /// <summary>How far a point of the footprint's plane lies outside the footprint (negative inside).</summary>
    public static float OutsideBy(PrismCollider3D prism, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(prism);
        int sides = Math.Max(3, prism.Sides);
        float step = 2f * MathF.PI / sides;
        float start = prism.StartAngle * Angles.Deg2Rad;
        float apothem = prism.Radius * MathF.Cos(step / 2f);
        float outside = float.NegativeInfinity;
        for (int i = 0; i < sides; i++)
        {
            // The same sides as the collider's own test: the footprint stretched along x and z.
            float a = start + ((i + 0.5f) * step);
            float nx = MathF.Cos(a) / prism.Stretch.X;
            float nz = MathF.Sin(a) / prism.Stretch.Y;
            float length = MathF.Sqrt((nx * nx) + (nz * nz));
            outside = MathF.Max(outside, ((nx * x) + (nz * z) - apothem) / length);
        }

        return outside;
    }
}
