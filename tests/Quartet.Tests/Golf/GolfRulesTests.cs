/*
 * Checks the golf rules through direct calls: wind draws, stroke counting, the still test, par and
 * the words shown for them. A scripted random source hands out queued numbers first in, first out,
 * and makes its own when nothing is queued. Only the backdrop test needs a host, which it steps by
 * hand.
 */
using System.Numerics;
using Quartet.Golf;

namespace Quartet.Tests.Golf;

public sealed class GolfRulesTests
{
    /// <summary>
    /// The closing 0.5 and 2 are the wind range that the strength check below repeats, so change
    /// them together.
    /// </summary>
    private static readonly TerrainShape Windy = new(10, 5, 100f, 10000, 2f, 3f, -5f, 5f, 0.5f, 2f);

    [Theory]
    [InlineData(0, 0, 1.5f, 1.5f)]
    [InlineData(1, 0, 1.5f, -1.5f)]
    [InlineData(0, 1, 1.5f, 0f)]
    [InlineData(1, 1, 1.5f, 0f)]
    public void Wind_is_calm_on_a_calm_draw_else_the_drawn_strength_either_way(int sign, int calm, float strength, float expected)
    {
        var random = new ScriptedRandom();
        // The queue order is the draw order: sign first, then calm. Swapped, the row with sign 1
        // and calm 0 would come out calm instead of -1.5.
        random.Ints.Enqueue(sign);
        random.Ints.Enqueue(calm);
        random.Floats.Enqueue(strength);
        Assert.Equal(expected, TerrainGenerator.DrawWind(Windy, random));
        // A calm piece draws no strength at all.
        Assert.Equal(calm != 0 ? 0 : 1, random.FloatDraws);
    }

    [Fact]
    public void Half_the_pieces_are_calm_and_a_zero_range_is_always_calm()
    {
        var random = new ScriptedRandom(9);
        int calm = 0, left = 0;
        for (int i = 0; i < 2000; i++)
        {
            float w = TerrainGenerator.DrawWind(Windy, random);
            calm += w == 0f ? 1 : 0;
            // A positive wind counts as left, because it pushes the ball that way.
            left += w > 0f ? 1 : 0;
            Assert.True(w == 0f || (MathF.Abs(w) >= 0.5f && MathF.Abs(w) <= 2f), $"wind {w}");
        }

        // Half of 2000 draws should be calm, about 1000, and half of the rest blow left, about
        // 500. Both bounds leave 100 either way.
        Assert.InRange(calm, 900, 1100);
        Assert.InRange(left, 400, 600);
        TerrainShape still = Windy with { MinWindForce = 0f, MaxWindForce = 0f };
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(0f, MathF.Abs(TerrainGenerator.DrawWind(still, random)));
        }
    }

    [Fact]
    public void A_stroke_is_spent_only_when_a_strike_is_allowed_and_none_left_ends_the_game_at_rest()
    {
        var strokes = new StrokeCounter(2);
        Assert.False(strokes.TryStrike(canDrag: false, canHit: true));
        Assert.False(strokes.TryStrike(canDrag: true, canHit: false));
        Assert.Equal(2, strokes.Left);
        Assert.True(strokes.TryStrike(true, true));
        Assert.True(strokes.TryStrike(true, true));
        Assert.False(strokes.TryStrike(true, true));
        Assert.Equal(0, strokes.Left);
        // No strokes left is not enough: the last shot may still drop, so the game waits until the
        // ball can be dragged again.
        Assert.False(strokes.IsOut(canDrag: false));
        Assert.True(strokes.IsOut(canDrag: true));
        strokes.Add(3);
        Assert.False(strokes.IsOut(true));
        Assert.Equal(3, strokes.Left);
    }

    [Fact]
    public void The_still_test_compares_distance_moved_and_gives_up_on_a_ball_that_never_stops()
    {
        var test = new StillTest(0.0008f, maxMovingSeconds: 2f);
        test.Reset(new Vector2(1000f, 0f), 0);
        Assert.True(test.Sample(new Vector2(1000.0005f, 0f), 0.2));
        // Sliding round the origin keeps the distance from it, but the ball moved.
        Assert.False(test.Sample(new Vector2(999.9f, 14f), 0.4));
        // Each further sample moves the ball by 0.1, far over the 0.0008 limit, so only the time
        // limit can end the loop.
        Assert.False(test.TimedOut);
        double t = 0.4;
        bool still = false;
        for (int i = 0; i < 20 && !still; i++)
        {
            t += 0.2;
            still = test.Sample(new Vector2(999.9f, i % 2 == 0 ? 14.1f : 14f), t);
        }

        Assert.True(still);
        Assert.True(test.TimedOut);
        // The 2 s count from the first moving sample at 0.4, which gives about 2.4. Counted from
        // the reset at 0, the end would come too early for this range.
        Assert.InRange(t, 2.3, 2.7);
    }

    [Fact]
    public void The_backdrop_tiles_leapfrog_one_at_a_time_as_the_camera_passes_each_milestone()
    {
        var host = new Quartet.Platform.Hosting.HeadlessHost();
        var scene = host.Engine.CurrentScene;
        var cam = scene.Create("Main Camera").AddComponent<Quartet.Platform.Cameras.Camera>();
        var scroller = scene.Create("Backdrop").AddComponent<BackGroundScrollerController>();
        for (int i = 0; i < 3; i++)
        {
            var tile = scene.Create("Tile" + i);
            tile.Transform.Position = new Vector3(i * BackGroundScrollerController.Range, 1f, 40f);
            scroller.backGround.Add(tile);
        }

        host.Step();
        // At 2.5 ranges the camera has passed more than one milestone at once, which shows that
        // the catching up is spread over steps.
        cam.Transform.Position = new Vector3(BackGroundScrollerController.Range * 2.5f, 0, -10);
        host.Step();
        // Only one tile moves per frame step, however far the camera went.
        Assert.Equal(3f * BackGroundScrollerController.Range, scroller.backGround[0].Transform.Position.X, 2);
        Assert.Equal(180f, MathF.Abs(scroller.backGround[0].Transform.EulerAngles.Y), 1);
        Assert.Equal(2f * BackGroundScrollerController.Range, scroller.mileStone, 2);
        // The chain gives the order of the tiles from back to front: tile 0 went to the end, so
        // tile 1 is the next to jump, from 1 to 4 ranges.
        Assert.Equal(new BackGroundScrollerController.Chain(1, 2, 0), scroller.chain);
        host.Step();
        Assert.Equal(4f * BackGroundScrollerController.Range, scroller.backGround[1].Transform.Position.X, 2);
        Assert.Equal(1f, scroller.backGround[1].Transform.Position.Y);
    }

    /// <summary>
    /// Two is the least par here. A distance over 8 adds one, and so does a rise of 0.9 but not
    /// 0.8. From (5, 1) to (-4, 1.9) the ball goes 9 across and 0.9 up, so both apply and par is 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 0f, 2)]
    [InlineData(0f, 0f, 8f, 0f, 2)]
    [InlineData(0f, 0f, 8.5f, 0f, 3)]
    [InlineData(5f, 1f, -4f, 1.9f, 4)]
    [InlineData(0f, 0f, 6f, 0.8f, 2)]
    [InlineData(0f, 0f, 6f, 0.9f, 3)]
    public void Par_grows_with_a_long_hole_and_a_high_cup(float ballX, float ballY, float cupX, float cupY, int par) =>
        Assert.Equal(par, GolfPar.For(new Vector2(ballX, ballY), new Vector2(cupX, cupY)));

    /// <summary>
    /// A single stroke is named before par is looked at: 1 against par 3 would otherwise read as an
    /// eagle. Past two over par the word gives way to the number, so 7 against 3 reads +4.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Hole in one!")]
    [InlineData(1, 3, "Hole in one!")]
    [InlineData(2, 4, "Eagle!")]
    [InlineData(2, 3, "Birdie!")]
    [InlineData(3, 3, "Par")]
    [InlineData(3, 2, "Bogey")]
    [InlineData(4, 2, "Double bogey")]
    [InlineData(7, 3, "+4")]
    public void The_result_word_reads_the_strokes_against_par(int strokes, int par, string word) =>
        Assert.Equal(word, GolfPar.Word(strokes, par));

    /// <summary>
    /// The sign shows only in the arrow's side, and the strength is rounded to one decimal: 1.26
    /// reads 1.3.
    /// </summary>
    [Theory]
    [InlineData(0f, "calm")]
    [InlineData(1.26f, "← 1.3")]
    [InlineData(-2f, "2.0 →")]
    public void The_wind_reads_as_the_way_it_pushes_the_ball(float wind, string text) =>
        Assert.Equal(text, GolfHud.WindWords(wind));
}
