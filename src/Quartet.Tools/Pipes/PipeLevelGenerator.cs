using System.Numerics;
using Quartet.Pipes;

namespace Quartet.Tools.Pipes;

/// <summary>
/// Makes pipe levels that are solvable by construction: lay a finished pipe from below the
/// bottom-left cell to above the top-right one, fill most other cells with random tiles, then
/// scramble by legal slides and keep a scramble whose solver par is in the level's window.
/// The same level number and seed always give the same text.
/// </summary>
public static class PipeLevelGenerator
{
    public const int DefaultLevelCount = 40;

    // Seeds tried per level before its plan is judged impossible.
    private const int SeedsPerLevel = 10_000;

    // Keeps every shipped map cheap enough to solve for an in-play hint.
    private const int StateBudget = 30_000;

    private static readonly int[] StepX = [0, 1, 0, -1];
    private static readonly int[] StepY = [1, 0, -1, 0];

    /// <summary>Difficulty rises with the level: bigger grids, longer pipes, more moves.</summary>
    public static PipeLevelPlan PlanFor(int level)
    {
        if (level < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "levels count from 1");
        }

        (int columns, int rows, int holes) = level switch
        {
            <= 3 => (3, 3, 3),
            <= 6 => (3, 4, 3),
            <= 10 => (4, 4, 3),
            <= 14 => (4, 5, 2),
            <= 19 => (5, 5, 2),
            <= 24 => (5, 6, 2),
            <= 30 => (6, 6, 2),
            _ => (6, 7, 2),
        };

        int shortest = columns + rows - 1;
        int cells = columns * rows;
        int minPath = Math.Min(shortest + (level / 8 * 2), cells - holes);
        int maxPath = Math.Min(minPath + 4, cells - holes);

        // Par climbs from 1 at level 1 to 12 at level 40 and stays there.
        int minPar = 1 + ((Math.Min(level, 40) - 1) * 11 / 39);
        return new PipeLevelPlan(columns, rows, holes, minPath, maxPath, minPar, minPar + 1, (minPar * 2) + 3);
    }

    /// <summary>The first seed tried for a level; the levels' seed ranges never overlap.</summary>
    public static int FirstSeedFor(int level) => (level * SeedsPerLevel) + 1;

    /// <summary>The level this seed makes, or null when its scramble does not fit the plan.</summary>
    public static GeneratedPipeLevel? TryGenerate(int level, int seed)
    {
        PipeLevelPlan plan = PlanFor(level);
        var random = new SeededRandom(seed);
        int[,]? map = LaySolvedGrid(plan, random);
        if (map is null)
        {
            return null;
        }

        List<Vector2> behaviours = PipeTiles.CreateBoardBehaviours();
        Scramble(map, plan.ScrambleMoves, random);
        if (PipeSolver.IsComplete(map, behaviours))
        {
            return null;
        }

        IReadOnlyList<PipeMove>? moves = PipeSolver.Search(map, plan.Columns, plan.Rows, behaviours, StateBudget, plan.MaxPar).Moves;
        if (moves is null || moves.Count < plan.MinPar)
        {
            return null;
        }

        return new GeneratedPipeLevel(level, seed, moves.Count, PipeMap.Format(map));
    }

    /// <summary>Levels 1..count, each from the first of its seeds that makes one.</summary>
    public static List<GeneratedPipeLevel> GenerateAll(int count, Action<GeneratedPipeLevel>? made = null)
    {
        var levels = new List<GeneratedPipeLevel>(count);
        for (int level = 1; level <= count; level++)
        {
            GeneratedPipeLevel? found = null;
            for (int seed = FirstSeedFor(level); found is null; seed++)
            {
                if (seed - FirstSeedFor(level) >= SeedsPerLevel)
                {
                    throw new InvalidOperationException($"level {level}: none of {SeedsPerLevel} seeds makes a level that fits {PlanFor(level)}");
                }

                found = TryGenerate(level, seed);
            }

            levels.Add(found);
            made?.Invoke(found);
        }

        return levels;
    }

    // A random self-avoiding pipe of the planned length from (0, 0) to the top-right cell, laid with
    // the codes that join each cell's way in and way out, then random tiles around it.
    private static int[,]? LaySolvedGrid(PipeLevelPlan plan, SeededRandom random)
    {
        int columns = plan.Columns;
        int rows = plan.Rows;
        int targetLength = plan.MinPathCells + random.Below(plan.MaxPathCells - plan.MinPathCells + 1);
        List<(int X, int Y)>? path = FindPath(columns, rows, targetLength, random);
        if (path is null)
        {
            return null;
        }

        var map = new int[columns, rows];
        for (int i = 0; i < path.Count; i++)
        {
            int entry = i == 0 ? 2 : SideToward(path[i], path[i - 1]);
            int exit = i == path.Count - 1 ? 0 : SideToward(path[i], path[i + 1]);
            map[path[i].X, path[i].Y] = PipeTiles.CodeJoining(entry, exit);
        }

        var others = new List<(int X, int Y)>();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (map[x, y] == 0)
                {
                    others.Add((x, y));
                }
            }
        }

        if (others.Count < plan.Holes)
        {
            return null;
        }

        random.Shuffle(others);
        for (int i = plan.Holes; i < others.Count; i++)
        {
            map[others[i].X, others[i].Y] = 1 + random.Below(PipeTiles.Behaviours.Count);
        }

        return map;
    }

    private static List<(int X, int Y)>? FindPath(int columns, int rows, int length, SeededRandom random)
    {
        var path = new List<(int X, int Y)> { (0, 0) };
        var used = new bool[columns, rows];
        used[0, 0] = true;
        int budget = 20_000;
        return Extend(path, used, columns, rows, length, random, ref budget) ? path : null;
    }

    private static bool Extend(List<(int X, int Y)> path, bool[,] used, int columns, int rows, int length, SeededRandom random, ref int budget)
    {
        (int x, int y) = path[^1];
        if (x == columns - 1 && y == rows - 1)
        {
            return path.Count == length;
        }

        // Too far from the goal to arrive in the cells left, or out of patience.
        int distance = (columns - 1 - x) + (rows - 1 - y);
        if (path.Count + distance > length || --budget < 0)
        {
            return false;
        }

        var dirs = new List<int> { 0, 1, 2, 3 };
        random.Shuffle(dirs);
        foreach (int dir in dirs)
        {
            int nx = x + StepX[dir];
            int ny = y + StepY[dir];
            if (nx < 0 || nx >= columns || ny < 0 || ny >= rows || used[nx, ny])
            {
                continue;
            }

            used[nx, ny] = true;
            path.Add((nx, ny));
            if (Extend(path, used, columns, rows, length, random, ref budget))
            {
                return true;
            }

            path.RemoveAt(path.Count - 1);
            used[nx, ny] = false;
        }

        return false;
    }

    private static int SideToward((int X, int Y) from, (int X, int Y) to)
    {
        for (int side = 0; side < 4; side++)
        {
            if (from.X + StepX[side] == to.X && from.Y + StepY[side] == to.Y)
            {
                return side;
            }
        }

        throw new ArgumentException("cells are not neighbours");
    }

    // Random legal slides, never straight back to where the last one started.
    private static void Scramble(int[,] map, int count, SeededRandom random)
    {
        PipeMove? last = null;
        for (int i = 0; i < count; i++)
        {
            List<PipeMove> moves = PipeSolver.LegalMoves(map);
            if (last is PipeMove l)
            {
                moves.RemoveAll(m => m.FromX == l.ToX && m.FromY == l.ToY && m.ToX == l.FromX && m.ToY == l.FromY);
            }

            if (moves.Count == 0)
            {
                return;
            }

            PipeMove move = moves[random.Below(moves.Count)];
            PipeSolver.Apply(map, move);
            last = move;
        }
    }
}
