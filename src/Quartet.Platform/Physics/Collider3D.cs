using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Physics;

/// <summary>A 3D shape for ray casts (the taps on a 3D board).</summary>
public abstract class Collider3D : Component
{
    /// <summary>World distance along the ray to the first hit.</summary>
    public bool Raycast(Ray world, out float distance)
    {
        distance = 0;
        Matrix4x4 m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out Matrix4x4 inverse))
        {
            return false;
        }

        Vector3 origin = Vector3.Transform(world.Origin, inverse);
        Vector3 dir = Vector3.TransformNormal(world.Direction, inverse);
        if (!RaycastLocal(origin, dir, out float t) || t < 0)
        {
            return false;
        }

        // t is in units of the local direction, which equals the world direction's length one: world distance = t.
        distance = t;
        return true;
    }

    /// <summary>Local-space ray test; <paramref name="t"/> is the parameter along the (unnormalised) direction.</summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 dir, out float t);
}
