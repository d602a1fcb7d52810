using System.Numerics;

namespace Quartet.Golf;

/// <summary>
/// Makes the ground pieces: a row of random heights around the first vertex, one bowl-shaped hole, two
/// deep bottom corners; also the wind that comes with a new piece and the hand-over geometry.
/// </summary>
public static class TerrainGenerator
{
    /// <summary>Half the pieces are calm; a windy one blows either way with equal chance.</summary>
    public static float DrawWind(TerrainShape shape, IGolfRandom random)
    {
        int sign = random.Range(0, 2);
        int calm = random.Range(0, 2);
        if (calm != 0)
        {
            return 0f;
        }

        float strength = random.Range(shape.MinWindForce, shape.MaxWindForce);
        return sign != 0 ? -strength : strength;
    }

    /// <summary>
    /// A regenerated piece from its first two top vertices; its start repeats the heights of
    /// <paramref name="other"/> beyond that piece's hole, where given.
    /// </summary>
    public static void Generate(TerrainShape shape, IGolfRandom random, Vector3 p0, Vector3 p1, TerrainPiece? other, TerrainPiece into)
    {
        int l = shape.LevelComplicated, h = shape.ComplicatedOfHole;
        int s = random.Range((l / 2) + 1, l);
        Place(shape, into, s);
        Vector3[] v = into.Vertices;
        v[0] = p0;
        v[1] = p1;
        float step = shape.Step;
        for (int i = 2; i <= l + (2 * h) - 1; i++)
        {
            if (i <= s)
            {
                float r = random.Range(shape.MinSlope, shape.MaxSlope);
                v[i] = p0 + new Vector3(step * (i - 1), r, 0);
                if (other is not null && i <= other.EndPoint - other.EndHolePoint + 1)
                {
                    v[i].Y = other.Vertices[other.EndHolePoint + i - 1].Y;
                }
            }
            else if (i <= s + (2 * h))
            {
                v[i] = v[s];
            }
            else
            {
                float r = random.Range(shape.MinSlope, shape.MaxSlope);
                v[i] = p0 + new Vector3(step * (i - 1 - (2 * h)), r, 0);
            }
        }

        ShapeHole(shape, v, s, firstShape: false);
        Close(shape, v, p0);
    }

    /// <summary>The first shape of the piece left of the start: no copied heights, a lower right rim.</summary>
    public static void GenerateFirst(TerrainShape shape, IGolfRandom random, Vector3 p0, Vector3 p1, TerrainPiece into)
    {
        int l = shape.LevelComplicated, h = shape.ComplicatedOfHole;
        int s = random.Range(l / 2, l - 1);
        Place(shape, into, s);
        Vector3[] v = into.Vertices;
        v[0] = p0;
        v[1] = p1;
        float step = shape.Step;
        for (int i = 2; i <= l + (2 * h) - 1; i++)
        {
            if (i <= s)
            {
                v[i] = p0 + new Vector3(step * (i - 1), random.Range(shape.MinSlope, shape.MaxSlope), 0);
            }
            else if (i <= s + (2 * h))
            {
                v[i] = v[s];
            }
            else
            {
                v[i] = p0 + new Vector3(step * (i - 1 - (2 * h)), random.Range(shape.MinSlope, shape.MaxSlope), 0);
            }
        }

        ShapeHole(shape, v, s, firstShape: true);
        Close(shape, v, p0);
    }

    /// <summary>The collider's points: the vertices' x and y in order; the polygon closes back to vertex 0.</summary>
    public static Vector2[] ColliderPoints(Vector3[] vertices)
    {
        var points = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = new Vector2(vertices[i].X, vertices[i].Y);
        }

        return points;
    }

    /// <summary>A fan from the bottom-left corner: triangle j is (j, j + 1, bottom-left).</summary>
    public static int[] Triangles(TerrainShape shape)
    {
        int end = shape.EndPoint, corner = end + 2;
        var indices = new int[3 * (end + 1)];
        for (int j = 0; j <= end; j++)
        {
            indices[(3 * j) + 0] = j;
            indices[(3 * j) + 1] = j + 1;
            indices[(3 * j) + 2] = corner;
        }

        return indices;
    }

    /// <summary>Levels the finished hole with its left rim (the drawn surface only).</summary>
    public static void FillHole(TerrainPiece piece)
    {
        Vector3[] v = piece.Vertices;
        int s = piece.StartHolePoint;
        for (int i = s; i <= piece.EndHolePoint; i++)
        {
            v[i] = new Vector3(v[i].X, v[s].Y, 0);
        }
    }

    /// <summary>
    /// Where the next piece's object goes at a hand-over, so that its anchor lands on the finished
    /// hole's left rim: half a piece right of it for ground 2 (anchor −W/2), on it for ground 1 (anchor 0).
    /// </summary>
    public static Vector3 NextPiecePosition(TerrainShape shape, Vector3 finishedPosition, int startHolePoint, bool nextIsGround2)
    {
        float x = finishedPosition.X + (shape.Step * (startHolePoint - 1)) + (nextIsGround2 ? shape.Width * 0.5f : -shape.Width * 0.5f);
        return new Vector3(x, finishedPosition.Y, 5f);
    }

    /// <summary>Middle of the top surface's height range, ignoring the two bottom corners.</summary>
    public static float CenterY(ReadOnlySpan<Vector2> points) => (FindYMax(points) + FindYMin(points)) * 0.5f;

    public static float FindYMax(ReadOnlySpan<Vector2> points)
    {
        float best = points[0].Y;
        for (int i = 0; i <= points.Length - 3; i++)
        {
            best = MathF.Max(best, points[i].Y);
        }

        return best;
    }

    public static float FindYMin(ReadOnlySpan<Vector2> points)
    {
        float best = points[0].Y;
        for (int i = 0; i <= points.Length - 3; i++)
        {
            best = MathF.Min(best, points[i].Y);
        }

        return best;
    }

    private static void Place(TerrainShape shape, TerrainPiece into, int s)
    {
        if (into.Vertices.Length != shape.VertexCount)
        {
            into.Vertices = new Vector3[shape.VertexCount];
        }

        into.StartHolePoint = s;
        into.EndHolePoint = s + (2 * shape.ComplicatedOfHole);
        into.EndPoint = shape.EndPoint;
        into.MiddlePoint = s + shape.ComplicatedOfHole;
    }

    private static void ShapeHole(TerrainShape shape, Vector3[] v, int s, bool firstShape)
    {
        int h = shape.ComplicatedOfHole, mid = s + h;
        float hw = shape.HoleWidth, hh = shape.HoleHeight, m = hw / (2 * h), ratio = shape.Ratio;
        v[mid] = v[s] + new Vector3(hw * 0.5f, -hh, 0);
        int leftFrom = s + 2;
        if (firstShape)
        {
            leftFrom = s + 1;
        }
        else
        {
            v[s + 1] = v[s] + new Vector3(0, -hh * 0.5f, 0);
        }

        for (int i = leftFrom; i <= mid - 1; i++)
        {
            float d = m * (mid - i);
            v[i] = v[mid] + new Vector3(-d, ratio * d * d, 0);
        }

        for (int i = mid + 1; i <= s + (2 * h); i++)
        {
            float d = m * (i - mid);
            v[i] = v[mid] + new Vector3(d, ratio * d * d, 0);
        }

        if (!firstShape)
        {
            v[s + (2 * h)] = v[s] + new Vector3(hw, 0, 0);
        }
    }

    private static void Close(TerrainShape shape, Vector3[] v, Vector3 p0)
    {
        int end = shape.EndPoint;
        v[end] = p0 + new Vector3(shape.Width, 0, 0);
        v[end + 1] = p0 + new Vector3(shape.Width, -shape.Len, 0);
        v[end + 2] = p0 + new Vector3(0, -shape.Len, 0);
    }
}
