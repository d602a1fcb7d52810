namespace Quartet.Bubbles;

/// <summary>
/// The colours on the field, cell by cell (−1 empty, 0 none, 1 to 8), with the group and unlinked
/// searches. It keeps its marks and lists, so a search allocates nothing.
/// </summary>
public sealed class BubbleField
{
    public const int Empty = -1;

    private readonly int[,] _colours = new int[G.rows + 1, G.cols];
    private readonly int[] _inRow = new int[G.rows + 1];
    private readonly bool[,] _visited = new bool[G.rows, G.cols];
    private readonly List<Index> _queue = new(G.rows * G.cols);
    private readonly Index[] _around = new Index[6];

    public BubbleField() => Clear();

    public int Count { get; private set; }

    /// <summary>The largest row holding a bubble, −1 when empty.</summary>
    public int MaxRow
    {
        get
        {
            for (int r = G.rows; r >= 0; r--)
            {
                for (int c = 0; c < G.cols; c++)
                {
                    if (_colours[r, c] != Empty)
                    {
                        return r;
                    }
                }
            }

            return -1;
        }
    }

    /// <summary>Bubbles in a row (0 to 14).</summary>
    public int InRow(int row) => _inRow[row];

    public int this[Index i] => _colours[i.row, i.col];

    public int Get(int row, int col) => _colours[row, col];

    public bool Has(Index i) => _colours[i.row, i.col] != Empty;

    public void Set(Index i, int colour)
    {
        if (_colours[i.row, i.col] == Empty && colour != Empty)
        {
            Count++;
            _inRow[i.row]++;
        }
        else if (_colours[i.row, i.col] != Empty && colour == Empty)
        {
            Count--;
            _inRow[i.row]--;
        }

        _colours[i.row, i.col] = colour;
    }

    public void Remove(Index i) => Set(i, Empty);

    public void Clear()
    {
        for (int r = 0; r <= G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                _colours[r, c] = Empty;
            }
        }

        Count = 0;
        Array.Clear(_inRow);
    }

    public void CopyFrom(BubbleField other)
    {
        Array.Copy(other._colours, _colours, _colours.Length);
        Array.Copy(other._inRow, _inRow, _inRow.Length);
        Count = other.Count;
    }

    /// <summary>The distinct colours of rows 0 to 13 in first-seen order (top to bottom, left to right).</summary>
    public void GetAllUniqueTypes(List<int> into)
    {
        into.Clear();
        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                int colour = _colours[r, c];
                if (colour != Empty && !into.Contains(colour))
                {
                    into.Add(colour);
                }
            }
        }
    }

    public void ClearVisitedList() => Array.Clear(_visited);

    /// <summary>May <paramref name="next"/> join a group of colour <paramref name="type"/>.</summary>
    public bool InNewChain(Index next, int type) =>
        Misc.IsIndexValid(next) && !_visited[next.row, next.col] && Has(next) && type != 0 && this[next] == type;

    /// <summary>The group of <paramref name="colour"/> reached from the start cell, breadth first; the start cell comes first.</summary>
    public void GetChain(Index startIndex, int colour, List<Index> result)
    {
        result.Clear();
        ClearVisitedList();
        _queue.Clear();
        _queue.Add(startIndex);
        _visited[startIndex.row, startIndex.col] = true;
        int head = 0;
        while (head < _queue.Count)
        {
            Index at = _queue[head++];
            result.Add(at);
            Misc.GetNeighbours(at, _around);
            for (int k = 0; k < 6; k++)
            {
                Index n = _around[k];
                if (InNewChain(n, colour))
                {
                    _queue.Add(n);
                    _visited[n.row, n.col] = true;
                }
            }
        }
    }

    /// <summary>Every bubble with no link, through bubbles of any colour, to row 0, in row-major order.</summary>
    public void GetUnlinked(List<Index> result)
    {
        result.Clear();
        ClearVisitedList();
        _queue.Clear();
        for (int c = 0; c < G.cols; c++)
        {
            if (_colours[0, c] != Empty)
            {
                _queue.Add(new Index(0, c));
                _visited[0, c] = true;
            }
        }

        int head = 0;
        while (head < _queue.Count)
        {
            Misc.GetNeighbours(_queue[head++], _around);
            for (int k = 0; k < 6; k++)
            {
                Index n = _around[k];
                if (Misc.IsIndexValid(n) && !_visited[n.row, n.col] && Has(n))
                {
                    _queue.Add(n);
                    _visited[n.row, n.col] = true;
                }
            }
        }

        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                if (_colours[r, c] != Empty && !_visited[r, c])
                {
                    result.Add(new Index(r, c));
                }
            }
        }
    }
}
