using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Physics;

/// <summary>A 2D shape in its object's local x-y plane, used for pointer hit tests.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point (z ignored) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        Matrix4x4 m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out Matrix4x4 inverse))
        {
            return false;
        }

        // Project along z: take the point on the object's plane under the world point.
        Vector3 local = Vector3.Transform(new Vector3(world, m.M43), inverse);
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 local);
}
