namespace Quartet.Platform.Physics;

/// <summary>Surface values of colliders; every collider holding the same material shares its changes.</summary>
public sealed class PhysicsMaterial2D
{
    public float Friction { get; set; } = 0.4f;

    public float Bounciness { get; set; }
}
