using System.Numerics;

namespace Quartet.Bubbles;

/// <summary>
/// Where a shot at a given aim goes: the wall bounce points and the cell it parks in, found by
/// running the very flight steps the shot will run.
/// </summary>
public sealed class AimPath
{
    // The flattest aim bounces about six times on its way up an empty field.
    public const int MaxBounces = 12;

    // A flight across the whole field takes well under a thousand steps.
    private const int MaxSteps = 4000;

    private readonly Vector2[] _bounces = new Vector2[MaxBounces];

    public Vector2 Start { get; private set; }

    /// <summary>Where the shot stops (the park position, before snapping into its cell).</summary>
    public Vector2 End { get; private set; }

    public int BounceCount { get; private set; }

    public Vector2 Bounce(int i) => _bounces[i];

    /// <summary>The cell the shot parks in.</summary>
    public Index Cell { get; private set; }

    /// <summary>The shot stops in the lose row: it would lose the level.</summary>
    public bool Loses { get; private set; }

    public bool Found { get; private set; }

    /// <summary>Runs the flight from <paramref name="start"/> at <paramref name="angle"/> degrees over the field as it stands.</summary>
    public void Trace(BoardRect rect, IBubbleContacts contacts, int compressorLevel, float epsilon, Vector2 start, float angle)
    {
        Start = start;
        BounceCount = 0;
        Found = false;
        Loses = false;
        (float dx, float dy) = Trajectory.Direction(angle);
        float x = start.X, y = start.Y;
        for (int i = 0; i < MaxSteps; i++)
        {
            ParkingStateInfo s = Trajectory.Step(rect, contacts, compressorLevel, G.bubbleSpeed, epsilon, x, y, dx, dy, out FlightEvents events);
            if ((events & FlightEvents.Rebound) != 0 && BounceCount < MaxBounces)
            {
                _bounces[BounceCount++] = new Vector2(s.x, s.y);
            }

            dx = s.dx;
            dy = s.dy;
            x = s.x;
            y = s.y;
            if (s.final)
            {
                End = new Vector2(x, y);
                Loses = (events & FlightEvents.LoseRow) != 0;
                Cell = Trajectory.ParkCell(rect, contacts, x, y);
                Loses |= Cell.row + compressorLevel >= G.rows;
                Found = true;
                return;
            }
        }
    }
}
