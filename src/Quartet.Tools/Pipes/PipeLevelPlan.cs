namespace Quartet.Tools.Pipes;

/// <summary>
/// How one level is made: grid size, how many cells stay empty, the length of the laid path,
/// the window its solver par must fall in, and how many random slides scramble it.
/// </summary>
public sealed record PipeLevelPlan(
    int Columns,
    int Rows,
    int Holes,
    int MinPathCells,
    int MaxPathCells,
    int MinPar,
    int MaxPar,
    int ScrambleMoves);
