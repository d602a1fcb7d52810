using System.Numerics;
using Quartet.Platform.Physics;

namespace Quartet.Golf;

/// <summary>
/// What acts on the ball in each physics step besides gravity: the wind while it flies, the grass's
/// rolling resistance while it rolls (which stops it on gentle slopes). Shared by the ball and the
/// search bot, so a planned shot plays out the same in the game.
/// </summary>
public static class BallForces
{
    /// <summary>Applies the step's forces and says whether the ball touches ground.</summary>
    public static bool Apply(PhysicsWorld2D physics, Rigidbody2D ball, Vector2 foot, float checkRadius, int groundMask, float windForce, float rollingResistance, float rollingDrag, float dt)
    {
        bool grounded = physics.OverlapCircle(foot, checkRadius, groundMask);
        if (!grounded)
        {
            if (windForce != 0f)
            {
                // A positive wind pushes the ball to the left.
                ball.AddForce(new Vector2(-windForce, 0f));
            }

            return false;
        }

        if (ball.IsSleeping)
        {
            return true;
        }

        Vector2 v = ball.Velocity;
        float speed = v.Length();
        if (speed < rollingResistance * dt * 2f)
        {
            // Slower than the grass lets it roll: it stops here, held against the slope.
            ball.Velocity = Vector2.Zero;
            ball.AngularVelocity = 0f;
            ball.AddForce(-physics.Gravity * ball.Mass);
        }
        else
        {
            ball.AddForce(-v / speed * ((rollingResistance + (rollingDrag * speed)) * ball.Mass));
        }

        return true;
    }
}
