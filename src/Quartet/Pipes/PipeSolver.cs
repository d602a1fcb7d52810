using System.Numerics;

namespace Quartet.Pipes;

/// <summary>
/// Breadth-first search over slides: one move takes one tile along its row or column over one or
/// more empty cells, stopping on any of them — exactly what one drag on the board can do. The first
/// completed path found is a shortest one. Grids are indexed [x, y] like the decoder's map.
/// </summary>
public static class PipeSolver
{
    /// <summary>About 90 MB at most; the shipped maps need far fewer states.</summary>
    public const int DefaultStateBudget = 1_000_000;

    // Codes are packed four bits a cell into 256 bits, so a grid may hold 64 cells and codes 0..15.
    private const int MaxCells = 64;
    private const int MaxCode = 15;

    private static readonly int[] StepX = [0, 1, 0, -1];
    private static readonly int[] StepY = [1, 0, -1, 0];

    /// <summary>The fewest moves to a completed path, or null when none is found within the budget.</summary>
    public static IReadOnlyList<PipeMove>? Solve(int[,] map, int columns, int rows, IReadOnlyList<Vector2> tileBehaviours, int stateBudget = DefaultStateBudget)
        => Search(map, columns, rows, tileBehaviours, stateBudget).Moves;

    /// <summary>The first move of a shortest solution: a hint. Null when already complete or nothing was found.</summary>
    public static PipeMove? NextMove(int[,] map, int columns, int rows, IReadOnlyList<Vector2> tileBehaviours, int stateBudget = DefaultStateBudget)
    {
        IReadOnlyList<PipeMove>? moves = Solve(map, columns, rows, tileBehaviours, stateBudget);
        return moves is { Count: > 0 } ? moves[0] : null;
    }

    /// <summary>
    /// The full answer, with the number of states kept. With <paramref name="maxMoves"/> it looks for
    /// no answer longer than that, which makes ruling out a hard grid much cheaper.
    /// </summary>
    public static PipeSearch Search(int[,] map, int columns, int rows, IReadOnlyList<Vector2> tileBehaviours, int stateBudget = DefaultStateBudget, int maxMoves = int.MaxValue)
    {
        if (!TryFlatten(map, columns, rows, out byte[] cells))
        {
            return new PipeSearch(null, 0);
        }

        var grid = new Grid(columns, rows, tileBehaviours, ExitTable(tileBehaviours));
        int startBound = grid.LowerBound(cells);
        if (startBound == 0)
        {
            return new PipeSearch([], 1);
        }

        if (startBound == Grid.Unreachable || startBound > maxMoves)
        {
            return new PipeSearch(null, 1);
        }

        var seen = new Dictionary<StateKey, int>();
        var states = new List<StateKey>();
        var depths = new List<int>();
        var parents = new List<int>();
        var moves = new List<int>();
        var expanded = new List<bool>();
        var bounds = new List<int>();

        // A* by buckets of (moves so far + lower bound); each bucket is a stack so deeper states go first.
        var open = new List<Stack<int>>();
        int Add(StateKey key, int depth, int parent, int move, int bound)
        {
            int index = states.Count;
            seen.Add(key, index);
            states.Add(key);
            depths.Add(depth);
            parents.Add(parent);
            moves.Add(move);
            expanded.Add(false);
            bounds.Add(bound);
            return index;
        }

        void Push(int index, int f)
        {
            while (open.Count <= f)
            {
                open.Add(new Stack<int>());
            }

            open[f].Push(index);
        }

        Push(Add(StateKey.From(cells), 0, -1, 0, startBound), startBound);
        for (int f = startBound; f < open.Count; f++)
        {
            while (open[f].TryPop(out int head))
            {
                if (expanded[head])
                {
                    continue;
                }

                expanded[head] = true;
                StateKey key = states[head];
                int depth = depths[head] + 1;
                key.CopyTo(cells);
                for (int empty = 0; empty < cells.Length; empty++)
                {
                    if (cells[empty] != 0)
                    {
                        continue;
                    }

                    int ex = empty % columns;
                    int ey = empty / columns;
                    for (int dir = 0; dir < 4; dir++)
                    {
                        // The nearest tile in this direction past a run of empty cells can slide here.
                        int x = ex + StepX[dir];
                        int y = ey + StepY[dir];
                        while (x >= 0 && x < columns && y >= 0 && y < rows && cells[(y * columns) + x] == 0)
                        {
                            x += StepX[dir];
                            y += StepY[dir];
                        }

                        if (x < 0 || x >= columns || y < 0 || y >= rows)
                        {
                            continue;
                        }

                        int from = (y * columns) + x;
                        byte code = cells[from];
                        StateKey child = key.With(from, 0).With(empty, code);
                        int move = from | (empty << 8);
                        if (seen.TryGetValue(child, out int known))
                        {
                            // Reached sooner than before: it is still waiting, so queue it again at its better place.
                            if (depths[known] > depth && !expanded[known])
                            {
                                depths[known] = depth;
                                parents[known] = head;
                                moves[known] = move;
                                Push(known, depth + bounds[known]);
                            }

                            continue;
                        }

                        if (states.Count >= stateBudget)
                        {
                            return new PipeSearch(null, states.Count);
                        }

                        cells[from] = 0;
                        cells[empty] = code;
                        int bound = grid.LowerBound(cells);
                        cells[empty] = 0;
                        cells[from] = code;
                        int index = Add(child, depth, head, move, bound);
                        if (bound == 0)
                        {
                            // With a consistent bound the first complete state met is a nearest one.
                            return new PipeSearch(Trace(index, parents, moves, columns), states.Count);
                        }

                        if (bound != Grid.Unreachable && depth + bound <= maxMoves)
                        {
                            Push(index, depth + bound);
                        }
                    }
                }
            }
        }

        return new PipeSearch(null, states.Count);
    }

    /// <summary>Whether the pipe runs from below cell (0, 0) out through the top of the top-right cell.</summary>
    public static bool IsComplete(int[,] map, IReadOnlyList<Vector2> tileBehaviours) => MapDecoder.Walk(map, tileBehaviours, null);

    /// <summary>Every slide one drag can make on this grid, in a fixed order.</summary>
    public static List<PipeMove> LegalMoves(int[,] map)
    {
        int columns = map.GetLength(0);
        int rows = map.GetLength(1);
        var found = new List<PipeMove>();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (map[x, y] == 0)
                {
                    continue;
                }

                for (int dir = 0; dir < 4; dir++)
                {
                    int tx = x + StepX[dir];
                    int ty = y + StepY[dir];
                    while (tx >= 0 && tx < columns && ty >= 0 && ty < rows && map[tx, ty] == 0)
                    {
                        found.Add(new PipeMove(x, y, tx, ty));
                        tx += StepX[dir];
                        ty += StepY[dir];
                    }
                }
            }
        }

        return found;
    }

    /// <summary>Moves the tile of a move into its target cell, leaving its old cell empty.</summary>
    public static void Apply(int[,] map, PipeMove move)
    {
        map[move.ToX, move.ToY] = map[move.FromX, move.FromY];
        map[move.FromX, move.FromY] = 0;
    }

    private static bool TryFlatten(int[,] map, int columns, int rows, out byte[] cells)
    {
        cells = [];
        if (columns < 1 || rows < 1 || map.GetLength(0) != columns || map.GetLength(1) != rows || columns * rows > MaxCells)
        {
            return false;
        }

        cells = new byte[columns * rows];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                int code = map[x, y];
                if (code is < 0 or > MaxCode)
                {
                    return false;
                }

                cells[(y * columns) + x] = (byte)code;
            }
        }

        return true;
    }

    // exits[code * 4 + entry side] = the side the flow leaves by, or -1 where it is blocked; the
    // a side is tried before the b side, as the board's own walk does.
    private static int[] ExitTable(IReadOnlyList<Vector2> tileBehaviours)
    {
        var exits = new int[(MaxCode + 1) * 4];
        Array.Fill(exits, -1);
        for (int code = 0; code < tileBehaviours.Count && code <= MaxCode; code++)
        {
            Vector2 b = tileBehaviours[code];
            for (int entry = 0; entry < 4; entry++)
            {
                float exit = b.X == entry ? b.Y : b.Y == entry ? b.X : -1f;
                if (exit is 0f or 1f or 2f or 3f)
                {
                    exits[(code * 4) + entry] = (int)exit;
                }
            }
        }

        return exits;
    }

    private static List<PipeMove> Trace(int index, List<int> parents, List<int> moves, int columns)
    {
        var path = new List<PipeMove>();
        for (int i = index; parents[i] >= 0; i = parents[i])
        {
            int from = moves[i] & 0xFF;
            int to = moves[i] >> 8;
            path.Add(new PipeMove(from % columns, from / columns, to % columns, to / columns));
        }

        path.Reverse();
        return path;
    }

    // The walk and the search's lower bound over a flat cell array (index y * columns + x).
    private sealed class Grid
    {
        public const int Unreachable = int.MaxValue;

        private readonly int _columns;
        private readonly int _rows;

        // Per node (cell * 4 + entry side), the cheapest cost of a pipe from the start that enters there.
        private readonly int[] _cost;
        private readonly int[] _stamps;
        private int _stamp;

        // Nodes by cost; a node is listed at most once per cost, and a cheapest pipe enters each
        // node at most once at two a cell, so costs stay below twice the node count.
        private readonly int[][] _levels;
        private readonly int[] _levelCounts;

        // _next[cell * 4 + exit]: the node the flow reaches leaving that cell by that side, or
        // GoalExit out of the top of the top-right cell, or OffGrid.
        private const int OffGrid = -1;
        private const int GoalExit = -2;
        private readonly int[] _next;

        // The bound assumes an empty cell carries no flow through it; a behaviour list whose empty
        // code does would need another argument, so such a list searches without it.
        private readonly bool _useBound;

        // canRoute[entry * 4 + exit]: some tile code leads flow in by one side and out by the other.
        private readonly bool[] _canRoute = new bool[16];

        private readonly IReadOnlyList<Vector2> _behaviours;
        private readonly int[,] _unpacked;

        public Grid(int columns, int rows, IReadOnlyList<Vector2> behaviours, int[] exits)
        {
            _columns = columns;
            _rows = rows;
            _behaviours = behaviours;
            _unpacked = new int[columns, rows];
            Exits = exits;
            int nodes = columns * rows * 4;
            _cost = new int[nodes];
            _stamps = new int[nodes];
            _levels = new int[(2 * nodes) + 3][];
            _levelCounts = new int[_levels.Length];
            _next = new int[nodes];
            for (int cell = 0; cell < columns * rows; cell++)
            {
                for (int exit = 0; exit < 4; exit++)
                {
                    int nx = (cell % columns) + StepX[exit];
                    int ny = (cell / columns) + StepY[exit];
                    bool inside = nx >= 0 && nx < columns && ny >= 0 && ny < rows;
                    _next[(cell * 4) + exit] = inside ? ((((ny * columns) + nx) * 4) | ((exit + 2) & 3))
                        : nx == columns - 1 && ny == rows ? GoalExit : OffGrid;
                }
            }

            _useBound = true;
            for (int entry = 0; entry < 4; entry++)
            {
                int exit = exits[entry];
                _useBound &= exit < 0 || exit == entry;
            }

            for (int code = 1; code <= MaxCode; code++)
            {
                for (int entry = 0; entry < 4; entry++)
                {
                    int exit = exits[(code * 4) + entry];
                    if (exit >= 0 && exit != entry)
                    {
                        _canRoute[(entry * 4) + exit] = true;
                    }
                }
            }
        }

        public int[] Exits { get; }

        /// <summary>The decoder's own walk over the unpacked grid, so the search and the board never disagree.</summary>
        public bool IsComplete(byte[] cells)
        {
            for (int y = 0; y < _rows; y++)
            {
                for (int x = 0; x < _columns; x++)
                {
                    _unpacked[x, y] = cells[(y * _columns) + x];
                }
            }

            return MapDecoder.Walk(_unpacked, _behaviours, null);
        }

        /// <summary>
        /// At least this many moves are left: 0 exactly when the pipe is complete, or Unreachable.
        /// Some pipe must run from the start to the end; on it, an empty cell needs a tile brought
        /// in (one cell touched) and a wrong tile must leave and another come (two). A move touches
        /// two cells, so half the cheapest such pipe's count is a bound, and it falls by at most one a move.
        /// </summary>
        public int LowerBound(byte[] cells)
        {
            if (!_useBound)
            {
                return IsComplete(cells) ? 0 : 1;
            }

            // Stamps instead of clearing the cost table on every call.
            if (++_stamp == int.MaxValue)
            {
                Array.Clear(_stamps);
                _stamp = 1;
            }

            int best = Unreachable;
            int maxLevel = _levelCounts.Length - 1;
            Array.Clear(_levelCounts);
            Visit(2, 0);
            for (int level = 0; level <= maxLevel && level < best; level++)
            {
                // Costs only grow, so the bucket of the current level can still fill while it is read.
                for (int i = 0; i < _levelCounts[level]; i++)
                {
                    int node = _levels[level]![i];
                    if (_cost[node] != level)
                    {
                        continue;
                    }

                    int entry = node & 3;
                    int code = cells[node >> 2];
                    int routed = Exits[(code * 4) + entry];
                    int detour = code == 0 ? 1 : 2;
                    int links = node & ~3;
                    for (int exit = 0; exit < 4; exit++)
                    {
                        int total;
                        if (routed == exit)
                        {
                            total = level;
                        }
                        else if (_canRoute[(entry * 4) + exit])
                        {
                            total = level + detour;
                        }
                        else
                        {
                            continue;
                        }

                        int next = _next[links | exit];
                        if (total >= best)
                        {
                            continue;
                        }

                        if (next >= 0)
                        {
                            Visit(next, total);
                        }
                        else if (next == GoalExit)
                        {
                            best = total;
                        }
                    }
                }
            }

            return best == Unreachable ? Unreachable : (best + 1) / 2;
        }

        private void Visit(int node, int total)
        {
            if (_stamps[node] == _stamp && _cost[node] <= total)
            {
                return;
            }

            _stamps[node] = _stamp;
            _cost[node] = total;
            (_levels[total] ??= new int[_cost.Length])[_levelCounts[total]++] = node;
        }
    }

    private readonly record struct StateKey(ulong A, ulong B, ulong C, ulong D)
    {
        public bool Equals(StateKey other) => A == other.A && B == other.B && C == other.C && D == other.D;

        public override int GetHashCode()
        {
            ulong h = (A * 0x9E3779B97F4A7C15UL) ^ (B * 0xC2B2AE3D27D4EB4FUL) ^ (C * 0x165667B19E3779F9UL) ^ (D * 0x27D4EB2F165667C5UL);
            return (int)(h ^ (h >> 32));
        }

        public static StateKey From(byte[] cells)
        {
            StateKey key = default;
            for (int i = 0; i < cells.Length; i++)
            {
                key = key.With(i, cells[i]);
            }

            return key;
        }

        public StateKey With(int cell, int code)
        {
            int shift = (cell & 15) * 4;
            ulong mask = ~(0xFUL << shift);
            ulong bits = (ulong)code << shift;
            return (cell >> 4) switch
            {
                0 => this with { A = (A & mask) | bits },
                1 => this with { B = (B & mask) | bits },
                2 => this with { C = (C & mask) | bits },
                _ => this with { D = (D & mask) | bits },
            };
        }

        public void CopyTo(byte[] cells)
        {
            for (int i = 0; i < cells.Length; i++)
            {
                ulong word = (i >> 4) switch { 0 => A, 1 => B, 2 => C, _ => D };
                cells[i] = (byte)((word >> ((i & 15) * 4)) & 0xF);
            }
        }
    }
}
