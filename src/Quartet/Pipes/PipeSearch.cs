namespace Quartet.Pipes;

/// <summary>
/// What a solver run found: the fewest moves to a completed path (empty when the grid is already
/// complete), or null when none was found within the state budget; and how many states it kept.
/// </summary>
public sealed record PipeSearch(IReadOnlyList<PipeMove>? Moves, int StatesSeen);
