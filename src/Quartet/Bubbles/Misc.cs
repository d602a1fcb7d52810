using System.Numerics;

namespace Quartet.Bubbles;

/// <summary>Conversions between cells and world positions, and the six-neighbour rule.</summary>
public static class Misc
{
    public static Index PositionToIndex(BoardRect bounds, Vector3 position) => PositionToIndex(bounds, position.X, position.Y);

    public static Index PositionToIndex(BoardRect bounds, float x, float y)
    {
        float r = G.radius;
        int row = (int)MathF.Floor((bounds.height - r - (y - bounds.bottom) + (r * 0.8660254f)) / (r * 1.7320508f));
        float d = x - bounds.left;
        int col;
        if ((row & 1) == 0)
        {
            col = (int)MathF.Floor(MathF.Max(d, 0) / (2 * r));
        }
        else
        {
            col = (int)MathF.Floor((MathF.Max(d, r) - r) / (2 * r));
            if (col >= G.cols - 1)
            {
                col = G.cols - 2;
            }
        }

        return new Index(row, col);
    }

    public static Vector3 IndexToPosition(BoardRect bounds, Index idx, float z)
    {
        float r = G.radius;
        float o = (idx.row & 1) == 0 ? r : 2 * r;
        float x = bounds.left + o + (2 * r * idx.col);
        float y = bounds.bottom + (bounds.height - r - (r * 1.7320508f * idx.row));
        return new Vector3(x, y, z);
    }

    /// <summary>Upper left, upper right, left, right, lower left, lower right; entries may lie outside the grid.</summary>
    public static Index[] GetNeighbours(Index current)
    {
        var result = new Index[6];
        GetNeighbours(current, result);
        return result;
    }

    /// <summary>The same six cells written into <paramref name="into"/>, for searches that must not allocate.</summary>
    public static void GetNeighbours(Index current, Span<Index> into)
    {
        int r = current.row, c = current.col;
        if ((r & 1) == 0)
        {
            into[0] = new Index(r - 1, c - 1);
            into[1] = new Index(r - 1, c);
            into[4] = new Index(r + 1, c - 1);
            into[5] = new Index(r + 1, c);
        }
        else
        {
            into[0] = new Index(r - 1, c);
            into[1] = new Index(r - 1, c + 1);
            into[4] = new Index(r + 1, c);
            into[5] = new Index(r + 1, c + 1);
        }

        into[2] = new Index(r, c - 1);
        into[3] = new Index(r, c + 1);
    }

    /// <summary>Rows 0 to 13 and columns 0 to 7: the cells the searches may look at.</summary>
    public static bool IsIndexValid(Index index) =>
        index.row >= 0 && index.row < G.rows && index.col >= 0 && index.col < G.cols;
}
