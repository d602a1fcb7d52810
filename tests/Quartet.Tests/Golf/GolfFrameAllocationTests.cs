using Quartet.Golf;
using Quartet.Platform.Physics;

namespace Quartet.Tests.Golf;

[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class GolfFrameAllocationTests
{
    [Fact]
    public void Frames_allocate_nothing_of_their_own_while_the_ball_flies_rolls_and_rests()
    {
        using var g = new GolfHarness(seed: 3);
        g.Play();
        Assert.True(g.WaitUntilReady());
        g.Host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // In flight only the solver's island step allocates (a few dozen bytes per step of a moving body, inside the library).
        Assert.True(g.Ball.Strike(58f, 2.4f));
        g.Host.Step(10);
        PhysicsWorld2D physics = PhysicsWorld2D.Of(g.Host.Scene)!;
        long steps = physics.StepCount;
        before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(allocated, 0, 128 * (physics.StepCount - steps));

        // Clear of the ground nothing at all: the library's share comes only from a contact's island.
        Assert.True(g.WaitUntilReady());
        float ground = g.BallAt.Y;
        Assert.True(g.Ball.Strike(90f, 4f));
        Assert.True(g.Host.RunUntil(() => g.BallAt.Y > ground + 1.5f, 2f));
        before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
