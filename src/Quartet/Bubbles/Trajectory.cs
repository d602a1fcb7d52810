namespace Quartet.Bubbles;

/// <summary>
/// The flight of a shot, one frame at a time: straight on at a fixed distance per frame, bouncing
/// off the side walls, stopping at the ceiling or against a bubble. The aim guide runs the same
/// steps, so what it shows is where the shot parks.
/// </summary>
public static class Trajectory
{
    // Guards the step back; a shot never needs more than a few hundred steps of 2 units.
    private const int MaxStepsBack = 1000;

    /// <summary>One flight step from (x, y) in direction (dx, dy).</summary>
    public static ParkingStateInfo Step(BoardRect rect, IBubbleContacts contacts, int compressorLevel, float speed, float epsilon,
        float x, float y, float dx, float dy, out FlightEvents events)
    {
        events = FlightEvents.None;
        float r = G.radius;
        float nx = x + (speed * dx);
        if (nx < rect.left + r)
        {
            nx = rect.left + r;
            dx = -dx;
            events |= FlightEvents.Rebound;
        }

        if (nx > rect.right - r)
        {
            nx = rect.right - r;
            dx = -dx;
            events |= FlightEvents.Rebound;
        }

        float ny = y + (speed * dy);
        if (ny > rect.top - r)
        {
            ny = rect.top - r;
        }
        else if (!contacts.IsCollidingOthers(nx, ny, epsilon))
        {
            return new ParkingStateInfo(false, nx, ny, dx, dy);
        }

        Index c = Misc.PositionToIndex(rect, nx, ny);
        if (c.row + compressorLevel == G.rows)
        {
            events |= FlightEvents.LoseRow;
            return new ParkingStateInfo(true, nx, ny, dx, dy);
        }

        if (IsInGrid(c) && contacts.IsOccupied(c))
        {
            for (int i = 0; i < MaxStepsBack; i++)
            {
                if (Approximately(nx, x) && Approximately(ny, y))
                {
                    break;
                }

                nx -= 2 * dx;
                ny -= 2 * dy;
                if (!contacts.IsCollidingOthers(nx, ny, epsilon))
                {
                    break;
                }
            }

            var snapped = Misc.IndexToPosition(rect, Misc.PositionToIndex(rect, nx, ny), -1);
            nx = snapped.X;
            ny = snapped.Y;
        }

        return new ParkingStateInfo(true, nx, ny, dx, dy);
    }

    /// <summary>
    /// The cell a shot stopping at (x, y) parks in. If that cell is taken (the step back could not
    /// leave the cluster), the nearest free cell next to it, so a shot is never lost in mid-air.
    /// </summary>
    public static Index ParkCell(BoardRect rect, IBubbleContacts contacts, float x, float y)
    {
        Index c = Misc.PositionToIndex(rect, x, y);
        if (!IsInGrid(c) || !contacts.IsOccupied(c))
        {
            return c;
        }

        Span<Index> around = stackalloc Index[6];
        Misc.GetNeighbours(c, around);
        Index best = c;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < 6; k++)
        {
            Index n = around[k];
            if (!IsInGrid(n) || contacts.IsOccupied(n) || ((n.row & 1) == 1 && n.col >= G.cols - 1))
            {
                continue;
            }

            var p = Misc.IndexToPosition(rect, n, 0);
            float d = ((p.X - x) * (p.X - x)) + ((p.Y - y) * (p.Y - y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n;
            }
        }

        return best;
    }

    /// <summary>Rows 0 to 14 (the extra row below the field) and columns 0 to 7.</summary>
    public static bool IsInGrid(Index c) => c.row >= 0 && c.row <= G.rows && c.col >= 0 && c.col < G.cols;

    /// <summary>Are two centres within the contact distance 2 r ε (inclusive).</summary>
    public static bool IsCloseEnough(float x1, float y1, float x2, float y2, float collisionEpsilon)
    {
        float reach = 2 * G.radius * collisionEpsilon;
        float ddx = x1 - x2, ddy = y1 - y2;
        return (ddx * ddx) + (ddy * ddy) <= reach * reach;
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>The unit direction of an aim in degrees (0 right, 90 up).</summary>
    public static (float dx, float dy) Direction(float angle) =>
        (MathF.Cos(angle * 0.017453292f), MathF.Sin(angle * 0.017453292f));
}
