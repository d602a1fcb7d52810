/*
 * Checks the game's random number ranges and its position tweens. The random tests use fixed
 * seeds, so a run repeats exactly, and compare ranges or whole sequences built by Draw. The tween
 * tests start a bounce or shake on a scene object, step the headless host frame by frame, and look
 * at the position, the completion callback and the runner's count of live tweens.
 */
using System.Numerics;
using Quartet.Platform.Hosting;
using Quartet.Platform.Randomness;
using Quartet.Platform.Scenes;
using Quartet.Platform.Tweens;

namespace Quartet.Tests.Platform;

public class RandomAndTweenTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 7)]
    [InlineData(-3, 3)]
    [InlineData(1, 9)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Whole_numbers_cover_min_to_max_but_never_max(int min, int max)
    {
        // The fixed seed makes the 5000 draws the same on each run, so the test cannot fail by
        // chance.
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int n = random.Range(min, max);
            Assert.InRange(n, min, max - 1);
            seen.Add(n);
        }

        // The draws already lie within min to max - 1, so a count of max - min distinct values
        // proves that none is missing: -3 to 3 must give 6. The row ending at int.MaxValue would
        // expose an overflow in the width or the upper bound.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_whole_range_gives_its_min(int min, int max)
    {
        // Covers both an equal and a reversed pair: (5, 5) and (5, 4) each give 5 and do not
        // throw.
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(100f, 100.5f)]
    public void Fractions_stay_within_min_and_max(float min, float max)
    {
        var random = new GameRandom(11);
        float low = float.MaxValue;
        float high = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float f = random.Range(min, max);
            low = MathF.Min(low, f);
            high = MathF.Max(high, f);
        }

        // The lowest and highest draws must come within 1% of the ends. For -2.5 to 2.5 that means
        // a low of at most -2.45 and a high of at least 2.45.
        Assert.InRange(low, min, min + ((max - min) * 0.01f));
        Assert.InRange(high, max - ((max - min) * 0.01f), max);
    }

    [Fact]
    public void The_top_of_a_fraction_range_can_come_out()
    {
        // Over one float step the draws round to either end, so both ends must appear.
        var random = new GameRandom(3);
        // The next float above 1, so the range holds exactly two values.
        float max = MathF.BitIncrement(1f);
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(random.Range(1f, max));
        }

        Assert.Equal(new HashSet<float> { 1f, max }, seen);
        // With equal ends the only possible result is that value.
        Assert.Equal(3f, new GameRandom(1).Range(3f, 3f));
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_reseeding_restarts_it()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        List<float> first = Draw(a);

        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new GameRandom(43)));
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        // A host passes its seed on to the engine's generator, so two hosts with seed 9 draw
        // alike.
        Assert.Equal(Draw(new HeadlessHost(seed: 9).Engine.Random), Draw(new HeadlessHost(seed: 9).Engine.Random));
    }

    /// <summary>
    /// Start, target and seconds. The fractional values would show rounding left over at the end of
    /// a move, and the last row has no duration at all.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Moves => new()
    {
        { Vector3.Zero, new(1, 2, 3), 0.5f },
        { new(0.1f, 0.2f, 0.3f), new(0.3f, -0.7f, 1.1f), 0.35f },
        { new(-5.123f, 7.77f, 0), new(3.1f, -2.9f, 0.01f), 1.01f },
        { new(1, 1, 1), new(2, 2, 2), 0f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_bounce_move_ends_exactly_on_its_target_and_says_so_once(Vector3 from, Vector3 to, float seconds)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject obj = host.Scene.Create("mover");
        obj.Transform.Position = from;
        int done = 0;
        host.Engine.Tweens.MoveBounce(obj.Transform, to, seconds, () => done++);

        // The extra half second lets a late finish arrive and would reveal a second callback.
        host.RunFor(seconds + 0.5f);

        // Exact equality is intended: the last frame must land on the target itself, not on an
        // interpolated value near it.
        Assert.Equal(to, obj.Transform.Position);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_bounce_move_overshoots_nothing_and_holds_still_while_paused()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject obj = host.Scene.Create("mover");
        host.Engine.Tweens.MoveBounce(obj.Transform, new Vector3(10, 0, 0), 1f);
        var xs = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            xs.Add(obj.Transform.Position.X);
        }

        host.Engine.Clock.TimeScale = 0;
        // At time scale 0, thirty more frames must leave the position exactly as the last moving
        // frame set it.
        host.Step(30);
        float paused = obj.Transform.Position.X;

        Assert.All(xs, x => Assert.InRange(x, 0f, 10f));
        Assert.Equal(xs[^1], paused);
        // Thirty frames at 60 a second are half of the one-second move, so the position is the
        // curve at 0.5 times the distance of 10.
        Assert.Equal(TweenRunner.BounceOut(0.5f) * 10f, paused, 1e-3f);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 3)]
    [InlineData(0.4f, 0)]
    public void A_finite_shake_moves_and_then_returns_exactly_home(float seconds, int loops)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("parent");
        // The offset parent makes local and world positions differ, so a shake that mixed them up
        // would not return to home.
        parent.Transform.Position = new Vector3(3, 3, 0);
        SceneObject obj = host.Scene.Create("shaken", parent);
        var home = new Vector3(0.1f, -0.7f, 0.3f);
        obj.Transform.LocalPosition = home;
        host.Engine.Tweens.ShakePosition(obj.Transform, new Vector3(0.5f, 0.5f, 0), seconds, loops);
        var seen = new List<Vector3>();

        // 120 frames are 2 seconds, well past the longest shake of 3 rounds of 0.25 seconds.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            seen.Add(obj.Transform.LocalPosition);
        }

        Assert.Equal(home, obj.Transform.LocalPosition);
        // Zero loops must leave the object where it is.
        Assert.Equal(loops > 0, seen.Any(p => Vector3.Distance(p, home) > 0.01f));
        // The farthest corner of a 0.5 by 0.5 shake is sqrt(0.25 + 0.25) = sqrt(0.5) from home;
        // the small extra allows for rounding.
        Assert.All(seen, p => Assert.True(Vector3.Distance(p, home) <= MathF.Sqrt(0.5f) + 1e-4f));
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void An_endless_shake_keeps_going_until_killed_or_its_object_is_destroyed()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject a = host.Scene.Create("a");
        SceneObject b = host.Scene.Create("b");
        // With no loop count given, the shake has no end: 600 frames are 10 seconds, or 50 rounds
        // of 0.2 seconds.
        Tween shakeA = host.Engine.Tweens.ShakePosition(a.Transform, Vector3.One, 0.2f);
        host.Engine.Tweens.ShakePosition(b.Transform, Vector3.One, 0.2f);
        host.Step(600);
        Assert.Equal(2, host.Engine.Tweens.Count);

        shakeA.Kill();
        b.Destroy();
        host.Step(2);

        Assert.True(shakeA.IsDone);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    /// <summary>
    /// Takes 40 values, alternating the whole-number and fraction overloads, so the comparison
    /// covers both drawing from one sequence. Whole numbers below 1000 convert to float without
    /// loss.
    /// </summary>
    private static List<float> Draw(GameRandom random)
    {
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(random.Range(0, 1000));
            values.Add(random.Range(-1f, 1f));
        }

        return values;
    }
}
