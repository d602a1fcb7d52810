/*
 * Checks the board arithmetic without a scene or host: cell centres, the way back from a position
 * to a cell, neighbours, flight steps, the ceiling count and colour picks. Each test builds its
 * own rectangle and objects, so none needs another to run first. The expected numbers rest on a
 * bubble radius of 27, a cell width of 54 and a row pitch of about 46.765, with odd rows shifted
 * right by one radius. The flights cross an empty field, so only walls and ceiling decide them.
 */
using System.Numerics;
using Quartet.Bubbles;
using Index = Quartet.Bubbles.Index;

namespace Quartet.Tests.Bubbles;

public class BubbleGeometryTests
{
    private static BoardRect Start => BoardRect.ForLevel();

    private static BoardRect Dropped(int drops)
    {
        BoardRect r = BoardRect.ForLevel();
        // Only the top moves: one drop takes it from 330.975 to 284.210, and the cells follow
        // because rows are measured down from it.
        r.top -= drops * G.RowPitch;
        return r;
    }

    [Fact]
    public void The_starting_rectangle_has_the_field_measures()
    {
        BoardRect r = Start;
        Assert.Equal(-216f, r.left);
        Assert.Equal(216f, r.right);
        // Fourteen rows fit: one radius above the first centre, 13 pitches, one radius below the
        // last, about 54 + 607.95.
        Assert.Equal(661.950f, r.height, 0.001f);
        Assert.Equal(-330.975f, r.bottom, 0.001f);
        Assert.Equal(330.975f, r.top, 0.001f);
    }

    /// <summary>
    /// Row 13 is the last inside the rectangle; row 14 lies one pitch lower, at -350.740, under the
    /// bottom edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -189, 303.975)]
    [InlineData(0, 7, 189, 303.975)]
    [InlineData(1, 0, -162, 257.210)]
    [InlineData(1, 6, 162, 257.210)]
    [InlineData(13, 0, -162, -303.975)]
    [InlineData(14, 0, -189, -350.740)]
    public void Cell_centres(int row, int col, float x, float y)
    {
        Vector3 p = Misc.IndexToPosition(Start, new Index(row, col), -1);
        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(y, p.Y, 0.002f);
        Assert.Equal(-1f, p.Z);
    }

    [Fact]
    public void Every_cell_centre_converts_back_to_its_cell_before_and_after_drops()
    {
        foreach (BoardRect rect in new[] { Start, Dropped(1), Dropped(3) })
        {
            // The bound is inclusive so that row 14, where the cannon stands, is converted too.
            for (int row = 0; row <= G.rows; row++)
            {
                for (int col = 0; col < ((row & 1) == 0 ? 8 : 7); col++)
                {
                    var idx = new Index(row, col);
                    Assert.Equal(idx, Misc.PositionToIndex(rect, Misc.IndexToPosition(rect, idx, -1)));
                }
            }
        }
    }

    [Fact]
    public void Positions_at_the_edges_give_the_cells_the_game_relies_on()
    {
        BoardRect r = Start;
        Vector3 shooter = BubbleManager.GetShooterPosition();
        Assert.Equal(-332.975f, shooter.Y, 0.001f);
        // The cannon is about 14.2 pitches below the starting top and 13.2 below the dropped one,
        // so the same point changes row, and the odd row's shift changes its column.
        Assert.Equal(new Index(14, 4), Misc.PositionToIndex(r, shooter));
        Assert.Equal(new Index(13, 3), Misc.PositionToIndex(Dropped(1), shooter));

        // The ceiling clamp of a flight lies in row 0.
        Assert.Equal(0, Misc.PositionToIndex(r, 0, r.top - G.radius).row);

        float oddY = Misc.IndexToPosition(r, new Index(1, 0), 0).Y;
        float evenY = Misc.IndexToPosition(r, new Index(2, 0), 0).Y;
        // Odd rows span -189 to 189, so -215 and 215 lie outside and are held to columns 0 and 6.
        Assert.Equal(new Index(1, 0), Misc.PositionToIndex(r, r.left + 1, oddY));
        Assert.Equal(new Index(1, 6), Misc.PositionToIndex(r, r.right - 1, oddY));
        Assert.Equal(new Index(2, 7), Misc.PositionToIndex(r, r.right - 1, evenY));
        Assert.Equal(new Index(1, 0), Misc.PositionToIndex(r, r.left - 50, oddY));
        Assert.Equal(new Index(2, 0), Misc.PositionToIndex(r, r.left - 50, evenY));
    }

    [Fact]
    public void Neighbours_follow_the_row_shift_in_their_fixed_order()
    {
        Assert.Equal(
            [new Index(-1, -1), new Index(-1, 0), new Index(0, -1), new Index(0, 1), new Index(1, -1), new Index(1, 0)],
            Misc.GetNeighbours(new Index(0, 0)));
        Assert.Equal(
            [new Index(2, 7), new Index(2, 8), new Index(3, 6), new Index(3, 8), new Index(4, 7), new Index(4, 8)],
            Misc.GetNeighbours(new Index(3, 7)));
        // The list itself is not cut at the board's edge; for the corner only (0,1) and (1,0) pass
        // the validity check.
        Assert.Equal(2, Misc.GetNeighbours(new Index(0, 0)).Count(Misc.IsIndexValid));
    }

    [Fact]
    public void A_shot_past_the_left_wall_is_put_on_the_wall_and_turned_back()
    {
        var field = new BubbleField();
        var contacts = new FieldContacts(field, Start);
        (float dx, float dy) = Trajectory.Direction(165f);
        ParkingStateInfo s = Trajectory.Step(Start, contacts, 0, G.bubbleSpeed, 0.82f, -180f, 0f, dx, dy, out FlightEvents events);

        Assert.False(s.final);
        // The centre is set back to one radius from the wall, -216 + 27, and only the sideways
        // direction flips.
        Assert.Equal(-189f, s.x);
        Assert.Equal(-dx, s.dx);
        Assert.Equal(dy, s.dy);
        Assert.Equal(FlightEvents.Rebound, events);
    }

    [Fact]
    public void Contact_is_inclusive_at_two_radii_times_the_factor()
    {
        // The limit is 2 × 27 × 0.82 = 44.28.
        Assert.True(Trajectory.IsCloseEnough(0, 0, 44.28f, 0, 0.82f));
        Assert.False(Trajectory.IsCloseEnough(0, 0, 44.3f, 0, 0.82f));
    }

    [Fact]
    public void A_shot_that_reaches_the_ceiling_parks_in_row_zero_under_its_x()
    {
        var path = new AimPath();
        var contacts = new FieldContacts(new BubbleField(), Start);
        Vector3 s = BubbleManager.GetShooterPosition();
        path.Trace(Start, contacts, 0, 0.82f, new Vector2(s.X, s.Y), 80f);
        Assert.True(path.Found);
        Assert.Equal(new Index(0, (int)MathF.Floor((path.End.X + 216f) / 54f)), path.Cell);
        // Rising about 637 units at 80 degrees drifts only about 112 sideways, too little to meet
        // a wall.
        Assert.Equal(0, path.BounceCount);
        Assert.Equal(Start.top - G.radius, path.End.Y);
    }

    [Fact]
    public void The_ceiling_shakes_at_the_second_park_and_drops_at_the_fourth()
    {
        var count = new CompressorCount();
        Assert.Equal(
            [CompressorStep.None, CompressorStep.Shake, CompressorStep.None, CompressorStep.Drop, CompressorStep.None, CompressorStep.Shake, CompressorStep.None, CompressorStep.Drop],
            Enumerable.Range(0, 8).Select(_ => count.Park()));
    }

    [Fact]
    public void Colour_picks_never_repeat_three_times_unless_only_one_colour_is_left()
    {
        var pick = new ColourPick();
        var random = new Random(3);
        var colours = new List<int> { 4, 7 };
        var picks = Enumerable.Range(0, 400).Select(_ => pick.Pick(colours, random.Next)).ToList();
        for (int i = 2; i < picks.Count; i++)
        {
            Assert.False(picks[i] == picks[i - 1] && picks[i] == picks[i - 2]);
        }

        Assert.Equal(5, pick.Pick([5], random.Next));
        Assert.Equal(0, pick.Pick([], random.Next));
    }
}
