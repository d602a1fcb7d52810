namespace Quartet.Hex;

/// <summary>A cell of the arena: line number and slot within the line.</summary>
public readonly record struct HexCell(int Line, int Slot);
