using System.Numerics;

namespace Quartet.Platform.Physics;

/// <summary>The first collider a 3D ray met, where, and how far along the ray.</summary>
public readonly record struct RaycastHit3D(Collider3D Collider, Vector3 Point, float Distance);
