/*
 * Checks the Levels store and the FallEffect motion inside a headless engine. Each test registers
 * a scene, loads it at once and then asks the store or steps the clock. The fall tests compare
 * simulated motion with the constant-acceleration formulas, so their limits follow from gravity,
 * launch speed and distance.
 */
using System.Numerics;
using Quartet.Bubbles;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;

namespace Quartet.Tests.Bubbles;

public class LevelsAndFallTests
{
    private static string Block(char c) => string.Concat(Enumerable.Repeat(new string(c, 8) + "\n", 10));

    [Fact]
    public void The_store_counts_from_zero_loads_on_first_ask_and_without_a_text_tries_again_later()
    {
        var resources = new MemoryResources();
        var host = new HeadlessHost(resources: resources);
        host.Engine.Scenes.Register("S", _ => { });
        host.Engine.LoadSceneNow("S");
        Levels levels = Levels.In(host.Engine)!;
        Assert.Equal(0, levels.Count);
        Assert.Null(levels.GetLevel(0));
        // The failed ask must leave this flag false, because the same store has to load once the
        // text appears below.
        Assert.False(levels._loaded);

        // Each block ends with its own line feed, so the extra "\n" makes an empty line, which
        // serves as the separator.
        resources.Add(Levels.ResourceName, Block('1') + "\n" + Block('2') + "\n" + Block('3'));
        Assert.Equal('1', levels.GetLevel(0)!.data[0, 0]);
        Assert.Equal(3, levels.Count);
        Assert.Equal('3', levels.GetLevel(2)!.data[9, 7]);
        Assert.Null(levels.GetLevel(3));
        Assert.Null(levels.GetLevel(-1));
    }

    [Fact]
    public void A_dropped_bubble_of_the_top_row_passes_the_bottom_in_about_a_second()
    {
        const float velocity = 0f, angle = 0f, startY = 303.975f;
        var host = new HeadlessHost();
        FallEffect? fall = null;
        host.Engine.Scenes.Register("S", scene =>
        {
            var o = scene.Create("bubble");
            o.Transform.Position = new Vector3(0, startY, -1);
            fall = o.AddComponent<FallEffect>();
            fall.gravity = 1500f;
            fall.initialVelocity = velocity;
            fall.initialAngle = angle;
            fall.lowerLimit = -330.975f;
        });
        // Loading runs the scene callback that assigns fall, so it must come before the condition
        // below reads it.
        host.Engine.LoadSceneNow("S");
        Assert.True(host.RunUntil(() => fall!.IsDestroyed, 3f));
        // The drop is 303.975 + 330.975 = 634.95 units; from rest at 1500 units/s² that takes
        // sqrt(2 * 634.95 / 1500), about 0.92 s.
        Assert.InRange(host.Engine.Clock.Time, 0.9, 0.95);
    }

    [Fact]
    public void A_piece_launched_straight_up_at_150_rises_about_seven_and_a_half_units()
    {
        var host = new HeadlessHost();
        FallEffect? fall = null;
        host.Engine.Scenes.Register("S", scene =>
        {
            fall = scene.Create("bubble").AddComponent<FallEffect>();
            fall.gravity = 1500f;
            fall.initialVelocity = 150f;
            fall.initialAngle = 90f;
            fall.lowerLimit = -1000f;
        });
        host.Engine.LoadSceneNow("S");
        float top = 0;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            top = MathF.Max(top, fall!.Transform.Position.Y);
        }

        // The peak is v² / 2g = 150² / 3000 = 7.5, reached after 150 / 1500 = 0.1 s. The tolerance
        // allows for sampling the height only once a step.
        Assert.Equal(7.5f, top, 0.3f);
    }
}
