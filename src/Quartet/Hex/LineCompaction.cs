namespace Quartet.Hex;

/// <summary>
/// How a line closes up after a clear: staying tiles keep their order and move towards slot 0, the
/// leaving ones come back behind them as new tiles entering from positions 7, 8, … beyond the end.
/// </summary>
public static class LineCompaction
{
    /// <summary>
    /// For each new slot s, <paramref name="from"/>[s] is the old slot of the tile that ends there and
    /// <paramref name="entry"/>[s] the position it enters from, or −1 for a staying tile. Returns how many left.
    /// </summary>
    public static int Plan(ReadOnlySpan<bool> leaving, Span<int> from, Span<int> entry)
    {
        int k = 0;
        for (int s = 0; s < leaving.Length; s++)
        {
            if (!leaving[s])
            {
                from[k] = s;
                entry[k] = -1;
                k++;
            }
        }

        int left = 0;
        int p = HexLayout.FirstEntry;
        for (int s = 0; s < leaving.Length; s++)
        {
            if (leaving[s])
            {
                from[k] = s;
                entry[k] = p++;
                k++;
                left++;
            }
        }

        return left;
    }
}
