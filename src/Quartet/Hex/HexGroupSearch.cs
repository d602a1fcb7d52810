namespace Quartet.Hex;

/// <summary>
/// The connected group of one kind around a touched cell, through neighbour steps over cells of
/// that kind. Buffers are kept, so a search allocates nothing once the arena size is known.
/// </summary>
public sealed class HexGroupSearch
{
    private readonly Stack<HexCell> _stack = new(64);
    private bool[] _visited = [];
    private bool[] _chosen = [];

    /// <summary>
    /// Fills <paramref name="group"/> with the touched cell and every cell of its kind reached from it,
    /// in the order found. <paramref name="kinds"/> holds each cell's kind at line × 6 + slot.
    /// </summary>
    public int Find(ReadOnlySpan<int> kinds, int lines, bool isTube, HexCell touched, List<HexCell> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Clear();
        int cells = lines * HexLayout.Slots;
        if (touched.Line < 0 || touched.Line >= lines || touched.Slot < 0 || touched.Slot >= HexLayout.Slots || kinds.Length < cells)
        {
            return 0;
        }

        if (_visited.Length < cells)
        {
            _visited = new bool[cells];
            _chosen = new bool[cells];
        }

        Array.Clear(_visited, 0, cells);
        Array.Clear(_chosen, 0, cells);
        _stack.Clear();
        Span<HexCell> near = stackalloc HexCell[HexNeighbours.Max];
        int kind = kinds[HexLayout.Index(touched.Line, touched.Slot)];

        Choose(touched, group);
        _visited[HexLayout.Index(touched.Line, touched.Slot)] = true;
        int n = HexNeighbours.Fill(touched.Line, touched.Slot, lines, isTube, near);
        for (int i = 0; i < n; i++)
        {
            int at = HexLayout.Index(near[i].Line, near[i].Slot);
            _visited[at] = true;
            if (kinds[at] == kind)
            {
                _stack.Push(near[i]);
                Choose(near[i], group);
            }
        }

        while (_stack.Count > 0)
        {
            HexCell top = _stack.Pop();
            n = HexNeighbours.Fill(top.Line, top.Slot, lines, isTube, near);
            for (int i = 0; i < n; i++)
            {
                int at = HexLayout.Index(near[i].Line, near[i].Slot);
                if (_visited[at])
                {
                    continue;
                }

                _visited[at] = true;
                if (kinds[at] != kind)
                {
                    continue;
                }

                _stack.Push(near[i]);
                Choose(near[i], group);
            }
        }

        return group.Count;
    }

    private void Choose(HexCell cell, List<HexCell> group)
    {
        int at = HexLayout.Index(cell.Line, cell.Slot);
        if (!_chosen[at])
        {
            _chosen[at] = true;
            group.Add(cell);
        }
    }
}
