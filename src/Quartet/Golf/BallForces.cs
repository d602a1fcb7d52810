using System.Numerics;
using Quartet.Platform.Physics;

namespace Quartet.Golf;

/// <summary>
/// What acts on the ball in each physics step besides gravity: the wind while it flies, the grass's
/// rolling resistance while it rolls. A slow ball stops only where that resistance can hold it against
/// the slope (or in the cup's bowl); anywhere steeper, or over the cup's opening, it rolls on. Shared by
/// the ball and the search bot, so a planned shot plays out the same in the game.
/// </summary>
public static class BallForces
{
    /// <summary>Applies the step's forces and says whether the ball touches ground.</summary>
    public static bool Apply(PhysicsWorld2D physics, Rigidbody2D ball, Vector2 foot, float checkRadius, int groundMask, float windForce, float rollingResistance, float rollingDrag, float dt) =>
        Apply(physics, ball, foot, checkRadius, groundMask, windForce, rollingResistance, rollingDrag, dt, CupLip.None, 0f);

    /// <summary>Applies the step's forces and says whether the ball touches ground; the ball never rests over the cup's opening.</summary>
    public static bool Apply(PhysicsWorld2D physics, Rigidbody2D ball, Vector2 foot, float checkRadius, int groundMask, float windForce, float rollingResistance, float rollingDrag, float dt, CupLip lip, float ballRadius)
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

        if (!ball.Touching || ball.PendingForce != Vector2.Zero)
        {
            // A strike under way, or within a hair of the ground but not on it (a bounce): gravity alone,
            // the same whether the ball was asleep or not.
            return true;
        }

        Vector2 centre = new(foot.X, foot.Y + ballRadius);
        bool overCup = lip.Over(centre.X, centre.Y, ballRadius);
        float pull = SlopePull(physics.Gravity, ball.SupportNormal);
        bool holds = pull <= rollingResistance && !overCup;
        if (ball.IsSleeping)
        {
            if (holds)
            {
                return true;
            }

            ball.WakeUp();
        }

        Vector2 v = ball.Velocity;
        float speed = v.Length();
        if (speed < rollingResistance * dt * 2f)
        {
            if (holds)
            {
                // Slower than the grass lets it roll, on ground it can hold: it stops here.
                ball.Velocity = Vector2.Zero;
                ball.AngularVelocity = 0f;
                ball.AddForce(-physics.Gravity * ball.Mass);
            }
            else if (overCup && pull < rollingResistance)
            {
                // Perched on a rim: tip it into the cup rather than let it balance there.
                float side = centre.X < lip.MiddleX ? 1f : -1f;
                ball.AddForce(new Vector2(side * 2f * rollingResistance * ball.Mass, 0f));
            }

            // Elsewhere gravity sets it rolling down the slope.
            return true;
        }

        ball.AddForce(-v / speed * ((rollingResistance + (rollingDrag * speed)) * ball.Mass));
        return true;
    }

    /// <summary>The part of gravity along the ground whose normal is given; none without a normal.</summary>
    public static float SlopePull(Vector2 gravity, Vector2 normal)
    {
        if (normal == Vector2.Zero)
        {
            return 0f;
        }

        float into = Vector2.Dot(gravity, normal);
        return (gravity - (normal * into)).Length();
    }
}
