/*
 * Checks falling, layer queries, forces and malformed shapes in the 2D physics world. Drop builds
 * the common setup, a ball above solid ground in a headless host, and the tests then step it or
 * query it directly. A new host is made per call, so tests share no host state.
 */
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class PhysicsWorldTests
{
    /// <summary>
    /// The ground's top edge lies at y = 0 and the ball starts at y = 3 with radius 0.25, so at
    /// rest its centre is near y = 0.25. The coordinates in the tests depend on these numbers.
    /// </summary>
    private static (HeadlessHost Host, PhysicsWorld2D World, SceneObject Ball) Drop(float frameStep)
    {
        var host = new HeadlessHost();
        host.Engine.Clock.FixedStep = frameStep;
        Scene scene = host.Engine.CurrentScene;
        PhysicsWorld2D world = scene.Create("Physics").AddComponent<PhysicsWorld2D>();
        SceneObject ground = scene.Create("Ground");
        ground.Layer = Layers.NameToLayer("TestGround");
        ground.AddComponent<PolygonCollider2D>().Points = [new(-5, 0), new(5, 0), new(5, -2), new(-5, -2)];
        SceneObject ball = scene.Create("Ball");
        ball.Layer = Layers.NameToLayer("TestBall");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        ball.AddComponent<Rigidbody2D>();
        return (host, world, ball);
    }

    [Fact]
    public void A_dropped_ball_comes_to_rest_on_the_ground_the_same_at_30_and_60_frames_a_second()
    {
        var (h30, w30, b30) = Drop(1f / 30f);
        var (h60, w60, b60) = Drop(1f / 60f);
        h30.RunFor(2f);
        h60.RunFor(2f);
        // Two seconds are 60 long frames or 120 short ones, yet both must give the same number of
        // physics steps.
        Assert.Equal(w30.StepCount, w60.StepCount);
        Assert.Equal(b60.Transform.Position, b30.Transform.Position);
        Assert.InRange(b30.Transform.Position.Y, 0.24f, 0.26f);
    }

    [Fact]
    public void Overlap_and_line_tests_see_only_the_layers_asked_for()
    {
        var (host, world, ball) = Drop(1f / 60f);
        host.RunFor(1.5f);
        int ground = Layers.Mask("TestGround"), balls = Layers.Mask("TestBall");
        // The lowest point of the resting ball, near y = 0, where it touches the ground.
        Vector2 foot = new(ball.Transform.Position.X, ball.Transform.Position.Y - 0.25f);
        Assert.True(world.OverlapCircle(foot, 0.05f, ground));
        Assert.False(world.OverlapCircle(foot + new Vector2(0, 1f), 0.05f, ground));
        Assert.True(world.OverlapCircle(new Vector2(0, -1), 0.01f, ground), "inside the solid ground");
        Assert.True(world.LineTest(new(-1, 0.25f), new(1, 0.25f), balls));
        // A mask of 0 selects no layer, so the line that just hit the ball now finds nothing.
        Assert.False(world.LineTest(new(-1, 0.25f), new(1, 0.25f), 0));
        // The resting ball's top is near y = 0.5, so this line passes above it.
        Assert.False(world.LineTest(new(-1, 1.5f), new(1, 1.5f), balls));
    }

    [Fact]
    public void A_body_follows_its_object_when_game_code_moves_it_and_a_force_acts_for_one_step()
    {
        var (host, world, ball) = Drop(1f / 60f);
        host.RunFor(1f);
        ball.Transform.Position = new Vector3(3, 2, 0);
        Rigidbody2D rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Halt();
        host.Step();
        // Only X is compared, because gravity can still change Y during the step.
        Assert.Equal(3f, ball.Transform.Position.X, 3);
        rb.AddForce(new Vector2(60f, 0f));
        world.Step();
        // A force of 60 held for one step adds 1 to the velocity, which means step length divided
        // by mass is 1/60.
        Assert.Equal(1f, rb.Velocity.X, 2);
        Assert.Equal(Vector2.Zero, rb.PendingForce);
    }

    [Fact]
    public void A_polygon_that_cannot_be_made_reports_so_and_no_body_is_built()
    {
        var (host, world, _) = Drop(1f / 60f);
        PolygonCollider2D bad = host.Engine.CurrentScene.Create("Bad").AddComponent<PolygonCollider2D>();
        bad.Points = [new(0, 0), new(float.NaN, 1), new(1, 0)];
        Assert.False(world.Refresh(bad));
        // Two of the three points coincide, so the shape has no area.
        bad.Points = [new(0, 0), new(0, 0), new(1, 1)];
        Assert.False(world.Refresh(bad));
        // A triangle of area 1 works on the same collider, so earlier failures do not stick.
        bad.Points = [new(10, 0), new(12, 0), new(12, 1)];
        Assert.True(world.Refresh(bad));
    }

}
