using System.Numerics;
using Quartet.Platform.Resources;

namespace Quartet.Pipes;

/// <summary>
/// One pipe level's grid of tile codes: loads it from "Maps/" + name, answers the board's
/// questions about it and walks the pipe from below the bottom-left cell to decide a win.
/// </summary>
public sealed class MapDecoder
{
    // Held twice on purpose: the walk compares against float behaviour values.
    private static readonly int[] Opposite = [2, 3, 0, 1];
    private static readonly float[] OppositeSide = [2f, 3f, 0f, 1f];

    private readonly IResources _resources;

    public MapDecoder(List<Vector2> tileBehaviours, IResources resources)
    {
        this.tileBehaviours = tileBehaviours;
        _resources = resources;
    }

    /// <summary>Raised by every <see cref="CheckLevel"/> that finds the path complete.</summary>
    public event Action LevelComplete = delegate { };

#pragma warning disable IDE1006 // the board reads these fields by their given names
    public int rows;
    public int columns;
    public int[,] map = new int[0, 0];

    /// <summary>Shared with the board, never copied: entry c is code c's two sides, entry 0 the empty cell.</summary>
    public readonly List<Vector2> tileBehaviours;
#pragma warning restore IDE1006

    /// <summary>
    /// Loads "Maps/" + <paramref name="mapName"/>. On any failure the current grid stays as it was
    /// and the result says why, so a broken level never leaves a half-replaced board.
    /// </summary>
    public MapLoadResult ChangeMap(string mapName)
    {
        string path = "Maps/" + mapName;
        string? text = _resources.LoadText(path);
        if (text is null)
        {
            return MapLoadResult.Failed($"map \"{path}\" was not found");
        }

        if (!PipeMap.TryParse(text, out int[,]? loaded, out string reason))
        {
            return MapLoadResult.Failed($"map \"{path}\": {reason}");
        }

        // A code with no behaviour would have no picture on the board and would break the walk.
        int codeCount = tileBehaviours.Count;
        int loadedRows = loaded!.GetLength(1);
        for (int y = 0; y < loadedRows; y++)
        {
            for (int x = 0; x < loaded.GetLength(0); x++)
            {
                int code = loaded[x, y];
                if (code < 0 || code >= codeCount)
                {
                    return MapLoadResult.Failed($"map \"{path}\": row {loadedRows - y}, value {x + 1} is code {code}, which has no tile");
                }
            }
        }

        map = loaded;
        columns = loaded.GetLength(0);
        rows = loadedRows;
        return MapLoadResult.Ok;
    }

    public int GetTile(int x, int y) => map[x, y];

    public void SetTile(int x, int y, int value) => map[x, y] = value;

    /// <summary>The number of empty cells next to <paramref name="pos"/> toward <paramref name="dir"/>, up to a tile or the edge.</summary>
    public int GetMoveLimit(Vector2 pos, int dir)
    {
        // A direction with no step would never leave an empty cell.
        if (dir is < 0 or > 3)
        {
            return 0;
        }

        Vector2 step = GetOutput(dir);
        int x = (int)pos.X;
        int y = (int)pos.Y;
        int count = 0;
        while (true)
        {
            x += (int)step.X;
            y += (int)step.Y;
            if (x < 0 || x >= columns || y < 0 || y >= rows || map[x, y] != 0)
            {
                return count;
            }

            count++;
        }
    }

    public Vector2 GetOutput(int dir) => Step(dir);

    private static Vector2 Step(int dir) => dir switch
    {
        0 => new Vector2(0, 1),
        1 => new Vector2(1, 0),
        2 => new Vector2(0, -1),
        3 => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    public int GetInput(int dir) => dir is >= 0 and <= 3 ? Opposite[dir] : 0;

    /// <summary>Walks the pipe from below cell (0, 0); raises <see cref="LevelComplete"/> when it leaves the top-right cell upward.</summary>
    public void CheckLevel()
    {
        if (Walk(null))
        {
            LevelComplete();
        }
    }

    /// <summary>
    /// The path walk: whether the flow leaves the grid upward through the top-right cell. When
    /// <paramref name="reached"/> is given ([columns, rows]), it is cleared and every tile the flow
    /// passes through is marked, so the board can light the path as it is built.
    /// </summary>
    public bool Walk(bool[,]? reached) => Walk(map, tileBehaviours, reached);

    /// <summary>The walk, also listing the tiles the flow passes in the order it reaches them.</summary>
    public bool Walk(bool[,]? reached, List<(int X, int Y)> path) => Walk(map, tileBehaviours, reached, path);

    /// <summary>The same walk over any grid of codes indexed [x, y] (the solver and the map generator use it too).</summary>
    public static bool Walk(int[,] map, IReadOnlyList<Vector2> tileBehaviours, bool[,]? reached, List<(int X, int Y)>? path = null)
    {
        if (reached is not null)
        {
            Array.Clear(reached);
        }

        path?.Clear();

        int columns = map.GetLength(0);
        int rows = map.GetLength(1);
        if (rows < 1 || columns < 1)
        {
            return false;
        }

        int x = 0;
        int y = 0;
        int dir = 0;

        // Every (cell, side) pair is entered at most once on a sound map; the bound only guards a broken one.
        int stepsLeft = (4 * rows * columns) + 1;
        while (stepsLeft-- > 0)
        {
            int code = map[x, y];
            if (code < 0 || code >= tileBehaviours.Count)
            {
                return false;
            }

            Vector2 behaviour = tileBehaviours[code];
            float entry = OppositeSide[dir];
            float exit;
            if (behaviour.X == entry)
            {
                exit = behaviour.Y;
            }
            else if (behaviour.Y == entry)
            {
                exit = behaviour.X;
            }
            else
            {
                return false;
            }

            // Only the four sides lead anywhere; anything else would leave the flow standing in its cell.
            if (exit is not (0f or 1f or 2f or 3f))
            {
                return false;
            }

            if (code != 0)
            {
                reached?[x, y] = true;
                path?.Add((x, y));
            }

            dir = (int)exit;
            Vector2 step = Step(dir);
            x += (int)step.X;
            y += (int)step.Y;
            if (x < 0 || x > columns - 1 || y < 0 || y > rows - 1)
            {
                return x == columns - 1 && y == rows;
            }
        }

        return false;
    }
}
