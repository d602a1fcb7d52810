/*
 * Plays small hand-written boards on the headless host and checks what one or a few parks do to
 * the grid, points, sounds, ceiling and danger line. Play lays out the rows as level 1 and waits
 * until a shot is allowed; ShootInto then finds an aim for a cell, sets the loaded bubble's colour
 * and waits for the park. Digits in the rows are one below the colour, so "0" is colour 1. The
 * game state is static and shared by all harnesses, so a test that builds a second game must
 * finish its state checks on the first before that.
 */
using System.Numerics;
using Quartet.Bubbles;
using Quartet.Platform.Input;
using Index = Quartet.Bubbles.Index;

namespace Quartet.Tests.Bubbles;

/// <summary>The shooter's rules as a player meets them in the played game, each with its numbers written out.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class BubbleRuleTests
{
    /// <summary>
    /// Fills level 0 of the text, because the harness starts at level 1 unless told otherwise.
    /// </summary>
    private static readonly string[] Dummy = ["0"];

    private static BubbleGameHarness Play(params string[] rows)
    {
        var game = new BubbleGameHarness(BubbleGameHarness.Text(Dummy, rows));
        game.WaitForPlay();
        return game;
    }

    /// <summary>Shoots a bubble of <paramref name="colour"/> into <paramref name="cell"/> and waits for it to park.</summary>
    private static void ShootInto(BubbleGameHarness game, Index cell, int colour)
    {
        // The aim is searched on the board as it stands, so it must be found again for each shot;
        // the test fails here if no aim reaches the cell.
        float angle = game.AngleTo(cell);
        // Replaces the randomly drawn colour, so that whether the shot bursts depends on the rows
        // alone.
        game.Manager._shooter!.type = colour;
        game.Shoot(angle);
        game.WaitUntilParked();
    }

    [Fact]
    public void The_aim_stays_between_15_and_165_degrees_and_a_pointer_below_the_cannon_does_not_aim()
    {
        BubbleGameHarness game = Play("01010101");
        Vector3 s = BubbleManager.GetShooterPosition();
        (float dx, float dy, float expected)[] cases =
        [
            (300f, 300f, 45f),
            (300f, 1f, 15f),
            (0f, 300f, 90f),
            (-300f, 1f, 165f),
            (300f, -40f, 165f),
            (-300f, 300f, 135f),
        ];
        // The cases share one game and their order matters: the fifth point is 40 units below the
        // cannon and expects 165 only because the fourth left the aim there.
        foreach ((float dx, float dy, float expected) in cases)
        {
            game.Host.Input.MoveTo(game.Host.WorldToScreen(new Vector3(s.X + dx, s.Y + dy, -1)));
            game.Host.Step();
            Assert.Equal(expected, game.Manager._shootingAngle, 0.2f);
        }

        // Held keys turn up to the same limits.
        game.Host.Input.Hold(Key.Right);
        // The turn starts from 135, the last case's aim. Three seconds must also cover the full
        // 150 degrees back to the other limit.
        game.Host.RunFor(3f);
        game.Host.Input.Release(Key.Right);
        Assert.Equal(15f, game.Manager._shootingAngle);
        game.Host.Input.Hold(Key.Left);
        game.Host.RunFor(3f);
        game.Host.Input.Release(Key.Left);
        Assert.Equal(165f, game.Manager._shootingAngle);
    }

    [Fact]
    public void Three_joined_through_each_other_burst_and_two_only_stick()
    {
        // Colour 1 at (0,0) and (1,0); colour 2 keeps the board from emptying.
        BubbleGameHarness game = Play("0---1111", "0-------");
        // Cell (2,0) touches (1,0) but not (0,0), so the group of three is found only by following
        // neighbours of neighbours.
        ShootInto(game, new Index(2, 0), 1);
        Assert.Equal(4, game.Manager._grid!.Count);
        // Three burst bubbles at 10 points each; the four of colour 2 stay in row 0.
        Assert.Equal(30, game.Manager.LevelPoints);
        Assert.Equal(1, game.Host.Audio.Count("bubbleBurst"));

        // One of a colour beside one more: both stay.
        BubbleGameHarness two = Play("0---1111");
        ShootInto(two, new Index(1, 0), 1);
        Assert.Equal(6, two.Manager._grid!.Count);
        Assert.Equal(0, two.Manager.LevelPoints);
        Assert.Equal(1, two.Host.Audio.Count("bubbleStick"));
    }

    [Fact]
    public void What_hangs_only_from_a_burst_group_drops_in_the_same_park_and_a_loose_bubble_drops_at_the_first_park()
    {
        // (1,1) and (2,1) hang from the ceiling only through (0,1).
        BubbleGameHarness game = Play("00----11", "-2------", "-2------");
        ShootInto(game, new Index(1, 0), 1);
        Assert.Equal([new Index(0, 6), new Index(0, 7)], Occupied(game));
        // The three burst bubbles give 10 each and the two that lost their hold give 20 each, 70
        // in all.
        Assert.Equal((3 * 10) + (2 * 20), game.Manager.LevelPoints);
        // Burst and dropped bubbles alike get a fall effect, so both kinds are counted.
        Assert.Equal(5, game.FallingPieces());

        // Nothing holds (3,3): the first park drops it, though nothing bursts.
        BubbleGameHarness loose = Play("1111----", "--------", "--------", "---2----");
        ShootInto(loose, new Index(0, 6), 3);
        Assert.Null(loose.Manager._grid!.Get(3, 3));
        // Four bubbles in row 0 and the shot remain; the 20 points come from the single dropped
        // one.
        Assert.Equal(5, loose.Manager._grid.Count);
        Assert.Equal(20, loose.Manager.LevelPoints);
    }

    [Fact]
    public void The_shot_always_takes_the_colour_of_the_bubble_that_waited_next()
    {
        BubbleGameHarness game = Play("00110011", "0011001-");
        for (int i = 0; i < 6; i++)
        {
            // Read before the shot, because the waiting bubble moves up to the cannon once the
            // shot parks.
            int next = game.Manager._next!.type;
            // The board holds only digits 0 and 1, so only colours 1 and 2 may be drawn.
            Assert.Contains(next, new[] { 1, 2 });
            game.Shoot(i % 2 == 0 ? 60f : 120f);
            game.WaitUntilParked();
            Assert.Equal(next, game.Manager._shooter!.type);
        }
    }

    [Fact]
    public void A_board_whose_lowest_bubble_is_in_row_12_survives_the_first_drop_and_is_lost_in_the_frame_of_the_eighth_park()
    {
        // A column down the left wall, rows 0 to 12, held from the ceiling; the shots stack far from it.
        string[] column = ["0", "1", "0", "1", "0", "1", "0", "1", "0", "1"];
        var game = new BubbleGameHarness(BubbleGameHarness.Text(Dummy, column));
        BubbleManager m = game.Manager;
        // The text helper takes at most ten rows per level, so rows 10 to 12 are added to the grid
        // before play. Copying from two rows up keeps the colours alternating: row 10 repeats row
        // 8, row 12 repeats the new row 10.
        for (int r = 10; r <= 12; r++)
        {
            m._grid!.Set(r, 0, m._grid.Get(r - 2, 0) is { } above ? Clone(game, above, new Index(r, 0)) : null);
        }

        game.WaitForPlay();
        Assert.Equal(12, m._grid!.MaxRow);
        for (int park = 1; park <= 8; park++)
        {
            // Colour 3 is not in the column, so no shot can burst part of it and raise the lowest
            // row.
            m._shooter!.type = 3;
            game.Shoot(park % 2 == 0 ? 80f : 100f);
            Assert.True(game.Host.RunUntil(() => !m._fired || BubbleGameHarness.State != BubbleManager.GameState.INGAME, 10f));
            Assert.False(m._fired && BubbleGameHarness.State == BubbleManager.GameState.INGAME);
            if (park < 8)
            {
                Assert.Equal(BubbleManager.GameState.INGAME, BubbleGameHarness.State);
                // Checked after the park, so parks 1 to 3 expect level 0 and parks 4 to 7 expect
                // level 1: the lowest bubble then stands at 12 + 1 = 13, one short of the lose row
                // 14.
                Assert.Equal(park < 4 ? 0 : 1, m._compressorLevel);
            }
        }

        // The eighth park brought the second drop, and the loss came in the same frame.
        Assert.Equal(BubbleManager.GameState.LOSE, BubbleGameHarness.State);
        Assert.Equal(2, m._compressorLevel);
        // Grid rows are counted from the ceiling, so a drop leaves the index at 12; the loss comes
        // from 12 + 2 = 14.
        Assert.Equal(12, m._grid.MaxRow);
        Assert.Equal(2, game.Host.Audio.Count("bubbleCeiling"));
    }

    [Fact]
    public void The_danger_line_lights_with_one_warning_when_the_lowest_bubble_comes_within_two_rows_of_the_lose_row()
    {
        // Lowest bubble in row 9; the ceiling comes down at every park here: rows 10, 11, then 12 of 14.
        string[] column = ["0", "1", "0", "1", "0", "1", "0", "1", "0", "1"];
        BubbleGameHarness game = Play(column);
        BubbleManager m = game.Manager;
        DangerLine line = game.Host.Scene.FindComponent<DangerLine>()!;
        // With zero here each park brings the ceiling down, instead of each fourth.
        m.timeBeforeNewRoot = 0;
        for (int park = 1; park <= 3; park++)
        {
            // Runs before each shot, so it covers the sums 9, 10 and 11, all still unlit.
            Assert.False(line.IsLit);
            m._shooter!.type = 3;
            game.Shoot(park % 2 == 0 ? 80f : 100f);
            game.WaitUntilParked();
            // One more frame lets the danger line react to the new ceiling before it is read.
            game.Host.Step();
            Assert.Equal(park, m._compressorLevel);
        }

        Assert.Equal(12, m._grid!.MaxRow + m._compressorLevel);
        Assert.True(line.IsLit);
        Assert.Equal(DangerLine.Lit, line.GetComponent<Quartet.Platform.Drawing.SpriteRenderer>()!.Color);
        Assert.Equal(1, game.Host.Audio.Count("bubbleDanger"));
        // The line stays lit for two more seconds, yet the warning must not sound again.
        game.Host.RunFor(2f);
        Assert.Equal(1, game.Host.Audio.Count("bubbleDanger"));
    }

    /// <summary>
    /// Builds a bubble with the colour and sprite of another at the centre of a cell. It does not
    /// enter the grid; the caller must set it there.
    /// </summary>
    private static Bubble Clone(BubbleGameHarness game, Bubble like, Index at)
    {
        var o = game.Host.Scene.Instantiate(new Quartet.Platform.Scenes.ObjectTemplate("bubble", x =>
        {
            x.AddComponent<Quartet.Platform.Drawing.SpriteRenderer>().Sprite = BubbleManager.getBubbleSprite(like.type);
            x.AddComponent<Bubble>().type = like.type;
        }), Misc.IndexToPosition(game.Manager._boundRect, at, -1), game.Manager.SceneObject);
        return o.GetComponent<Bubble>()!;
    }

    private static List<Index> Occupied(BubbleGameHarness game)
    {
        var cells = new List<Index>();
        // Goes row by row and left to right, the order in which expected lists must be written.
        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                if (game.Manager._grid!.Get(r, c) is not null)
                {
                    cells.Add(new Index(r, c));
                }
            }
        }

        return cells;
    }
}
