using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Physics;

/// <summary>
/// A right prism over a regular polygon in the local XZ plane, from y = 0 up to <see cref="Height"/>,
/// its corners <see cref="Radius"/> from the centre (scaled by <see cref="Stretch"/> in x and z): the
/// exact shape of a <see cref="Drawing.PrismRenderer"/> with the same values.
/// </summary>
public sealed class PrismCollider3D : Collider3D
{
    public int Sides { get; set; } = 6;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 0.25f;

    /// <summary>Angle of the first corner from +x towards +z, degrees.</summary>
    public float StartAngle { get; set; }

    /// <summary>Scale of the footprint along x and z.</summary>
    public Vector2 Stretch { get; set; } = Vector2.One;

    protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t)
    {
        // Clip the ray against every face plane of the convex prism.
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        t = 0;
        if (!Clip(-origin.Y, -dir.Y, ref enter, ref exit) || !Clip(origin.Y - Height, dir.Y, ref enter, ref exit))
        {
            return false;
        }

        int sides = Math.Max(3, Sides);
        float step = 2f * MathF.PI / sides;
        float start = StartAngle * Angles.Deg2Rad;
        float apothem = Radius * MathF.Cos(step / 2f);
        for (int i = 0; i < sides; i++)
        {
            // Outward normal of side i (between corners i and i + 1), in the unstretched footprint.
            float a = start + ((i + 0.5f) * step);
            var n = new Vector2(MathF.Cos(a) / Stretch.X, MathF.Sin(a) / Stretch.Y);
            float offset = (n.X * origin.X) + (n.Y * origin.Z) - apothem;
            float rate = (n.X * dir.X) + (n.Y * dir.Z);
            if (!Clip(offset, rate, ref enter, ref exit))
            {
                return false;
            }
        }

        if (exit < Math.Max(enter, 0))
        {
            return false;
        }

        t = enter >= 0 ? enter : exit;
        return true;
    }

    // The half-space offset + rate·t ≤ 0 narrows [enter, exit].
    private static bool Clip(float offset, float rate, ref float enter, ref float exit)
    {
        if (MathF.Abs(rate) < 1e-12f)
        {
            return offset <= 0;
        }

        float at = -offset / rate;
        if (rate < 0)
        {
            enter = MathF.Max(enter, at);
        }
        else
        {
            exit = MathF.Min(exit, at);
        }

        return enter <= exit;
    }
}
