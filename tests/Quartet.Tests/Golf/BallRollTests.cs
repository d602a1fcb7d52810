/*
 * Checks how the 2D physics world and BallForces move a golf ball over slopes, around a cup and
 * through free rotation. Slope builds a world with a ground polygon and a ball, and hooks
 * BallForces into BeforeStep so that it acts ahead of each physics step. The tests call World.Step
 * themselves, at 60 steps to a simulated second, and never run the host's frames. Several also
 * count BodyBuilds, since a body rebuilt without need would show up there.
 */
using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Golf;

/// <summary>The golf ball on plain slopes with the game's material and per-step forces: where it rolls and where it rests.</summary>
public sealed class BallRollTests
{
    private const float Radius = 0.2f;

    private sealed class Slope
    {
        /// <summary>
        /// By default the ball starts touching the slope, two units down from its top; place and
        /// ground replace the position and the polygon. The default lip stands for ground without a
        /// cup.
        /// </summary>
        public Slope(float degrees, float speed, CupLip lip = default, Vector2? place = null, Vector2[]? ground = null)
        {
            var host = new HeadlessHost();
            Scene scene = host.Engine.CurrentScene;
            World = scene.Create("Physics").AddComponent<PhysicsWorld2D>();
            SceneObject g = scene.Create("Ground");
            g.Layer = Layers.NameToLayer("Ground");
            float a = degrees * MathF.PI / 180f;
            // Down to the right, 200 units long.
            Down = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            // The top edge runs flat to the origin and then along Down; the last two points close
            // the shape 20 units lower, which gives the ground its thickness.
            g.AddComponent<PolygonCollider2D>().Points = ground ?? [new(-10, 0), Vector2.Zero, Down * 200f, (Down * 200f) - new Vector2(0, 20), new(-10, -20)];
            Ball = scene.Create("Ball");
            Ball.Layer = Layers.NameToLayer("Player");
            // The unit vector at right angles to Down, pointing out of the ground: at 30° Down is
            // (0.87, -0.5) and this is (0.5, 0.87). Moving the centre one radius along it puts the
            // ball on the surface.
            Vector2 normal = new(MathF.Sin(a), MathF.Cos(a));
            Vector2 at = place ?? ((Down * 2f) + (normal * Radius));
            Ball.Transform.Position = new Vector3(at, 5);
            CircleCollider2D circle = Ball.AddComponent<CircleCollider2D>();
            circle.Radius = Radius;
            // The ball material of the golf settings.
            circle.SharedMaterial = new PhysicsMaterial2D { Friction = 0.03f, Bounciness = 0.2f };
            Body = Ball.AddComponent<Rigidbody2D>();
            Body.AngularDamping = 1f;
            // Speed is along the slope, so a positive value starts the ball downhill.
            Body.Velocity = Down * speed;
            int mask = Layers.Mask("Ground");
            World.BeforeStep += dt =>
            {
                Vector3 p = Ball.Transform.Position;
                // The point passed in is straight below the centre, not the contact point on the
                // slope. It is worked out afresh each step because the ball moves.
                BallForces.Apply(World, Body, new Vector2(p.X, p.Y - Radius), 0.05f, mask, 0f, 1.2f, 0.5f, dt, lip, Radius);
            };
        }

        public PhysicsWorld2D World { get; }

        public SceneObject Ball { get; }

        public Rigidbody2D Body { get; }

        public Vector2 Down { get; }

        public Vector2 At => new(Ball.Transform.Position.X, Ball.Transform.Position.Y);

        public void Run(float seconds)
        {
            // The cast drops any part step: 0.5 seconds is 30 steps.
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                World.Step();
            }
        }
    }

    /// <summary>
    /// The turning point lies between 5° and 10°: below it the ball must come to rest even from 3
    /// units/s, above it the ball must roll even from a standstill.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 3f, false)]
    [InlineData(5f, 0f, false)]
    [InlineData(5f, 3f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(10f, 3f, true)]
    [InlineData(20f, 0f, true)]
    [InlineData(20f, 3f, true)]
    [InlineData(30f, 0f, true)]
    [InlineData(30f, 3f, true)]
    public void A_ball_rolls_on_where_the_grass_cannot_hold_it_and_rests_where_it_can(float degrees, float speed, bool rolls)
    {
        var s = new Slope(degrees, speed);
        // Four seconds let the starting speed die away or build up, so that only the last half
        // second decides between rest and rolling.
        s.Run(4f);
        Vector2 before = s.At;
        s.Run(0.5f);
        float moved = Vector2.Distance(before, s.At);
        if (rolls)
        {
            Assert.True(moved > 0.3f, $"{degrees}° from {speed} u/s: moved only {moved} in the last half second");
            Assert.True(Vector2.Dot(s.Body.Velocity, s.Down) > 0.5f, $"{degrees}°: not rolling down, {s.Body.Velocity}");
        }
        else
        {
            Assert.True(moved < 0.001f, $"{degrees}° from {speed} u/s: still moving, {moved} in the last half second");
        }

        // Never rebuilt while it rolls and turns: built once.
        Assert.Equal(2, s.World.BodyBuilds);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.79f)]
    [InlineData(0.8f)]
    public void A_ball_set_down_on_the_cups_rim_drops_in_rather_than_balance_there(float x)
    {
        // A cup 0.8 wide and 0.9 deep in flat ground, its rims at x 0 and 0.8.
        Vector2[] ground = [new(-10, 0), Vector2.Zero, new(0, -0.45f), new(0.2f, -0.8f), new(0.4f, -0.9f), new(0.6f, -0.8f), new(0.8f, 0), new(10, 0), new(10, -20), new(-10, -20)];
        // Distance to the nearer rim. It must not exceed the radius, or the square root below
        // would be of a negative number.
        float rimDistance = MathF.Min(MathF.Abs(x), MathF.Abs(x - 0.8f));
        // Pythagoras gives the height at which the ball just touches the rim corner: 0.1 from the
        // rim it is sqrt(0.04 - 0.01), about 0.173. The extra 0.001 keeps it from starting inside
        // the ground.
        var s = new Slope(0f, 0f, new CupLip(0f, 0.8f, 0f), new Vector2(x, MathF.Sqrt((Radius * Radius) - (rimDistance * rimDistance)) + 0.001f), ground);
        s.Run(3f);
        // The cup's floor is at -0.9, so a centre below -0.3 is well inside, not resting on the
        // edge at about 0.2.
        Assert.True(s.At.Y < -0.3f, $"set down at x {x}, still at {s.At}");
        Assert.InRange(s.At.X, 0f, 0.8f);
    }

    [Fact]
    public void A_ball_beside_the_cup_on_flat_ground_stays_there()
    {
        Vector2[] ground = [new(-10, 0), Vector2.Zero, new(0, -0.45f), new(0.4f, -0.9f), new(0.8f, 0), new(10, 0), new(10, -20), new(-10, -20)];
        // The centre is 0.25 from the rim at 0.8, more than the radius of 0.2, so the ball rests
        // wholly on flat ground and the lip must not pull it in.
        var s = new Slope(0f, 0f, new CupLip(0f, 0.8f, 0f), new Vector2(1.05f, Radius), ground);
        s.Run(3f);
        Assert.Equal(1.05f, s.At.X, 3);
    }

    [Fact]
    public void A_ball_turning_through_full_rotations_keeps_its_speed_from_step_to_step()
    {
        // Fifty units up, the ball touches nothing; with gravity and damping also off, any change
        // of speed must come from the stepping itself.
        var s = new Slope(0f, 0f, place: new Vector2(0, 50));
        s.World.Gravity = Vector2.Zero;
        s.Body.AngularDamping = 0f;
        s.Body.Velocity = new Vector2(3f, 0f);
        // One turn a second for two seconds, and the object's own scale nudged as a turning matrix does.
        s.Body.AngularVelocity = 2f * MathF.PI;
        for (int i = 0; i < 120; i++)
        {
            s.World.Step();
            Assert.Equal(3f, s.Body.Velocity.Length(), 3);
        }

        // 120 steps are two seconds, and 3 units/s for that long is 6 units.
        Assert.InRange(s.Ball.Transform.Position.X, 5.9f, 6.1f);
        long builds = s.World.BodyBuilds;
        // Differs from 1 only by float rounding, so it must not count as a new size.
        s.Ball.Transform.LocalScale = new Vector3(0.99999994f, 1.0000001f, 1f);
        s.World.Step();
        Assert.Equal(builds, s.World.BodyBuilds);

        // A real change of size rebuilds the body, which keeps its place, speed and spin.
        float spin = s.Body.AngularVelocity;
        Vector2 at = s.At;
        s.Ball.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        s.World.Step();
        Assert.Equal(builds + 1, s.World.BodyBuilds);
        Assert.Equal(3f, s.Body.Velocity.X, 3);
        Assert.Equal(spin, s.Body.AngularVelocity, 2);
        // One step at 3 units/s moves 3 / 60 = 0.05, so the rebuild neither lost a step nor put
        // the body back.
        Assert.Equal(at.X + 0.05f, s.At.X, 3);
    }

    [Fact]
    public void A_moving_box_keeps_its_speed_through_a_turn_and_a_polygon_on_a_body_is_built_once()
    {
        var host = new HeadlessHost();
        Scene scene = host.Engine.CurrentScene;
        PhysicsWorld2D world = scene.Create("Physics").AddComponent<PhysicsWorld2D>();
        world.Gravity = Vector2.Zero;
        SceneObject box = scene.Create("Box");
        box.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.3f);
        Rigidbody2D rb = box.AddComponent<Rigidbody2D>();
        rb.Velocity = new Vector2(0f, 2f);
        rb.AngularVelocity = 2f * MathF.PI;
        SceneObject plate = scene.Create("Plate");
        // Far from the box, so the two never touch and the box's speed stays undisturbed.
        plate.Transform.Position = new Vector3(50, 0, 0);
        plate.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(1, 0), new(1, 1)];
        plate.AddComponent<Rigidbody2D>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            Assert.Equal(2f, rb.Velocity.Length(), 3);
        }

        // One build each for box and plate, although the box has made a full turn in these 60
        // steps.
        Assert.Equal(2, world.BodyBuilds);
        Assert.InRange(box.Transform.Position.Y, 1.9f, 2.1f);
        // The overlap test finds the box where its body is now.
        Assert.True(world.OverlapCircle(new Vector2(0, box.Transform.Position.Y), 0.05f, ~0));
    }
}
