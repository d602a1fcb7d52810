namespace Quartet.Hex;

/// <summary>
/// The hexagonal neighbours of a cell from the stagger of its line: slot k of an even line touches
/// slots k and k + 1 of the lines beside it, slot k of an odd line slots k − 1 and k.
/// </summary>
public static class HexNeighbours
{
    public const int Max = 6;

    /// <summary>
    /// Writes the neighbours of (line, slot) in their fixed order (next line, previous line, same
    /// line) and returns how many there are. A tube wraps around; a flat arena ends at its edges.
    /// </summary>
    public static int Fill(int line, int slot, int lines, bool isTube, Span<HexCell> into)
    {
        int count = 0;
        int d = line % 2;
        int side = d == 0 ? slot + 1 : slot - 1;
        bool sideInLine = side >= 0 && side < HexLayout.Slots;

        if (isTube || line + 1 < lines)
        {
            int r = (line + 1) % lines;
            into[count++] = new HexCell(r, slot);
            if (sideInLine)
            {
                into[count++] = new HexCell(r, side);
            }
        }

        if (isTube || line - 1 >= 0)
        {
            int l = (line - 1 + lines) % lines;
            into[count++] = new HexCell(l, slot);
            if (sideInLine)
            {
                into[count++] = new HexCell(l, side);
            }
        }

        if (slot - 1 >= 0)
        {
            into[count++] = new HexCell(line, slot - 1);
        }

        if (slot + 1 < HexLayout.Slots)
        {
            into[count++] = new HexCell(line, slot + 1);
        }

        return count;
    }
}
