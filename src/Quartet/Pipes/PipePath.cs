using System.Numerics;

namespace Quartet.Pipes;

/// <summary>Follows the flow from below the bottom-left cell and reports the tiles it passes, for highlighting progress.</summary>
public static class PipePath
{
    private static readonly int[] StepX = [0, 1, 0, -1];
    private static readonly int[] StepY = [1, 0, -1, 0];

    /// <summary>Marks every cell whose tile carries the flow; returns whether the flow leaves the top-right cell upward.</summary>
    public static bool Trace(int[,] map, IReadOnlyList<Vector2> behaviours, bool[,] reached)
    {
        int columns = map.GetLength(0);
        int rows = map.GetLength(1);
        Array.Clear(reached);
        int x = 0;
        int y = 0;
        int dir = 0;
        for (int steps = (4 * rows * columns) + 1; steps > 0 && rows > 0 && columns > 0; steps--)
        {
            int code = map[x, y];
            if (code <= 0 || code >= behaviours.Count)
            {
                return false;
            }

            Vector2 sides = behaviours[code];
            int entry = (dir + 2) & 3;
            if ((int)sides.X == entry)
            {
                dir = (int)sides.Y;
            }
            else if ((int)sides.Y == entry)
            {
                dir = (int)sides.X;
            }
            else
            {
                return false;
            }

            if (dir is < 0 or > 3)
            {
                return false;
            }

            reached[x, y] = true;
            x += StepX[dir];
            y += StepY[dir];
            if (x < 0 || x >= columns || y < 0 || y >= rows)
            {
                return x == columns - 1 && y == rows;
            }
        }

        return false;
    }
}
