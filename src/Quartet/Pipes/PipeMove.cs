namespace Quartet.Pipes;

/// <summary>One drag: the tile in cell (FromX, FromY) slides along its row or column to (ToX, ToY).</summary>
public readonly record struct PipeMove(int FromX, int FromY, int ToX, int ToY);
