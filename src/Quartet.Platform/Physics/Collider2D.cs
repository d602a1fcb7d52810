using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Physics;

/// <summary>A 2D shape in its object's local x-y plane, used for pointer hit tests.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Friction and bounciness for the physics world; shared by every collider given the same one.</summary>
    public PhysicsMaterial2D? SharedMaterial { get; set; }

    /// <summary>Whether a world point (z ignored) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        Matrix4x4 m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out Matrix4x4 inverse))
        {
            return false;
        }

        // Follow the world z line through the point to where it crosses the object's own plane, so a
        // tilted shape is hit where it shows on screen; a shape seen edge-on is never hit.
        Vector3 atZero = Vector3.Transform(new Vector3(world, 0f), inverse);
        Vector3 alongZ = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(alongZ.Z) < 1e-6f)
        {
            return false;
        }

        Vector3 local = atZero - (alongZ * (atZero.Z / alongZ.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 local);
}
