namespace Quartet.Bubbles;

/// <summary>A cell of the bubble field: row 0 is the top row, column 0 the leftmost.</summary>
public readonly record struct Index(int row, int col)
{
    public bool IsOdd => (row & 1) == 1;
}
