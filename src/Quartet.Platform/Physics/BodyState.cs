using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quartet.Platform.Physics;

/// <summary>What a moving body is doing, kept across a rebuild of its shape.</summary>
internal readonly record struct BodyState(Vector2 Velocity, float Spin, bool Awake)
{
    public static BodyState Of(AetherBody body) =>
        new(new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y), body.AngularVelocity, body.Awake);
}
