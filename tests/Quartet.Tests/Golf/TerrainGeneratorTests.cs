/*
 * Checks the terrain maker: the vertex layout of a piece, the shape of its hole, and the join
 * between a finished piece and the next. The tests call the static generator without a scene and
 * feed it ScriptedRandom, which gives queued values first and seeded ones after. Indices carry the
 * meaning: 0 to 20 run along the top, 21 and 22 are the bottom corners, and a hole spans s to s +
 * 10 with its bottom at s + 5. Generate can continue an old piece; GenerateFirst makes the opening
 * shape.
 */
using System.Numerics;
using Quartet.Golf;

namespace Quartet.Tests.Golf;

public sealed class TerrainGeneratorTests
{
    // The design defaults: L = 10, H = 5, W = 100, len = 10000, hole 2 wide and 3 deep, slopes ±5.
    private static readonly TerrainShape Defaults = new(10, 5, 100f, 10000, 2f, 3f, -5f, 5f, 0f, 0f);
    /// <summary>
    /// A is the top left anchor, half the width left of centre; B is the second vertex, 5 units
    /// along at the same height.
    /// </summary>
    private static readonly Vector3 A = new(-50f, 5000f, 0f);
    private static readonly Vector3 B = A + new Vector3(5f, 0f, 0f);

    [Fact]
    public void A_piece_has_23_vertices_a_fan_of_21_triangles_and_top_vertices_a_ninth_of_the_width_apart()
    {
        var piece = new TerrainPiece(Defaults.VertexCount);
        TerrainGenerator.Generate(Defaults, new ScriptedRandom(3), A, B, null, piece);
        Assert.Equal(23, piece.Vertices.Length);
        Assert.Equal(23, TerrainGenerator.ColliderPoints(piece.Vertices).Length);
        // The triangles share vertex 22, the bottom left corner, so 21 of them give 63 indices.
        int[] triangles = TerrainGenerator.Triangles(Defaults);
        Assert.Equal(63, triangles.Length);
        Assert.Equal([0, 1, 22], triangles[..3]);
        Assert.Equal([20, 21, 22], triangles[^3..]);
        Assert.Equal(100f / 9f, Defaults.Step, 5);
        // The parabola rises by this ratio times the squared distance from the bottom: 1.5 at one
        // unit, which is half the depth of 3.
        Assert.Equal(1.5f, Defaults.Ratio, 5);
        Assert.Equal(A + new Vector3(100, 0, 0), piece.Vertices[20]);
        Assert.Equal(A + new Vector3(100, -10000, 0), piece.Vertices[21]);
        Assert.Equal(A + new Vector3(0, -10000, 0), piece.Vertices[22]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void The_start_pad_slopes_and_hole_follow_the_shape_rules(int seed)
    {
        var piece = new TerrainPiece(Defaults.VertexCount);
        TerrainGenerator.Generate(Defaults, new ScriptedRandom(seed), A, B, null, piece);
        Vector3[] v = piece.Vertices;
        int s = piece.StartHolePoint, m = piece.MiddlePoint;
        Assert.InRange(s, 6, 9);
        Assert.Equal(s + 5, m);
        Assert.Equal(s + 10, piece.EndHolePoint);
        Assert.Equal(20, piece.EndPoint);
        Assert.Equal(A, v[0]);
        Assert.Equal(B, v[1]);
        for (int i = 2; i < 20; i++)
        {
            if (i < s || i > s + 10)
            {
                Assert.InRange(v[i].Y - A.Y, -5f, 5f);
                // The hole's ten extra vertices use up no steps. With s = 6, vertex 6 stands at
                // step 5 and vertex 17, the first beyond the hole, at step 6.
                int k = i <= s ? i - 1 : i - 11;
                Assert.Equal(A.X + (Defaults.Step * k), v[i].X, 3);
            }
        }

        // The bowl: a half-depth wall under the left rim, a parabola to the bottom and up to a level right rim.
        Assert.Equal(v[s] + new Vector3(1f, -3f, 0), v[m]);
        // One unit left of the bottom the parabola is 1.5 × 1² = 1.5 up, so the foot of this wall
        // also lies on the curve.
        Assert.Equal(v[s] + new Vector3(0, -1.5f, 0), v[s + 1]);
        Assert.Equal(v[s] + new Vector3(2f, 0, 0), v[s + 10]);
        for (int i = s + 2; i < s + 10; i++)
        {
            float d = v[i].X - v[m].X;
            Assert.Equal(v[m].Y + (1.5f * d * d), v[i].Y, 3);
        }

        Assert.Equal(0.2f, v[m + 1].X - v[m].X, 4);
    }

    /// <summary>
    /// Comparing whole sets over 200 seeds pins down both ends of each range, not just that the
    /// values fall inside it.
    /// </summary>
    [Fact]
    public void Regenerated_holes_fall_at_6_to_9_and_the_first_shape_of_ground_1_at_5_to_8()
    {
        var regenerated = new HashSet<int>();
        var first = new HashSet<int>();
        var piece = new TerrainPiece(Defaults.VertexCount);
        for (int seed = 0; seed < 200; seed++)
        {
            TerrainGenerator.Generate(Defaults, new ScriptedRandom(seed), A, B, null, piece);
            regenerated.Add(piece.StartHolePoint);
            TerrainGenerator.GenerateFirst(Defaults, new ScriptedRandom(seed), A, A, piece);
            first.Add(piece.StartHolePoint);
        }

        Assert.Equal([6, 7, 8, 9], regenerated.Order());
        Assert.Equal([5, 6, 7, 8], first.Order());
    }

    [Fact]
    public void The_first_shape_of_ground_1_has_no_half_wall_and_a_right_rim_half_the_depth_down()
    {
        var piece = new TerrainPiece(Defaults.VertexCount);
        var random = new ScriptedRandom(5);
        // A queued int comes back with no range check and is used as the hole's start: 6 puts the
        // rim at vertex 6, the bottom at 11 and the right end at 16.
        random.Ints.Enqueue(6);
        TerrainGenerator.GenerateFirst(Defaults, random, A, A, piece);
        Vector3[] v = piece.Vertices;
        // Both anchors passed in are A, so the first two vertices coincide and vertex 2 is one
        // step along.
        Assert.Equal(v[0], v[1]);
        Assert.Equal(A.X + Defaults.Step, v[2].X, 3);
        Vector3 rim = v[6];
        Assert.Equal(rim + new Vector3(1f, -3f, 0), v[11]);
        // The right end stays where the parabola leaves it: −3 + 1.5 × 1² = −1.5.
        Assert.Equal(rim + new Vector3(2f, -1.5f, 0), v[16]);
        // s + 1 lies on the parabola, not straight under the rim.
        Assert.Equal(v[11].Y + (1.5f * 0.8f * 0.8f), v[7].Y, 3);
        Assert.NotEqual(rim.X, v[7].X);
    }

    /// <summary>
    /// Copying ends at the finished piece's last top vertex, 20. With s = 9 the hole ends at 19,
    /// and index 20 goes into 2; with s = 6 it ends at 16, and 17 to 20 go into 2 to 5.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(6, 5)]
    public void The_next_piece_copies_heights_beyond_the_finished_hole_up_to_index_L_minus_s_plus_1(int finishedS, int lastCopied)
    {
        var old = new TerrainPiece(Defaults.VertexCount);
        var oldRandom = new ScriptedRandom(11);
        oldRandom.Ints.Enqueue(finishedS);
        TerrainGenerator.Generate(Defaults, oldRandom, A, B, null, old);

        var next = new TerrainPiece(Defaults.VertexCount);
        var random = new ScriptedRandom(12);
        // The new hole starts at 9, so the vertices compared below, 2 to 6 at most, are plain
        // slope.
        random.Ints.Enqueue(9);
        Vector3 rim = old.Vertices[finishedS];
        TerrainGenerator.Generate(Defaults, random, new Vector3(0, rim.Y, 0), new Vector3(2, rim.Y, 0), old, next);
        for (int i = 2; i <= lastCopied; i++)
        {
            Assert.Equal(old.Vertices[old.EndHolePoint + i - 1].Y, next.Vertices[i].Y);
        }

        // One index further is 21, the finished piece's bottom corner, whose height must not reach
        // the new surface.
        Assert.NotEqual(old.Vertices[old.EndHolePoint + lastCopied].Y, next.Vertices[lastCopied + 1].Y);
        // The draws are made for copied heights too: one per ordinary vertex.
        Assert.Equal(18 - 10, random.FloatDraws);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_hand_over_the_new_piece_lies_on_the_finished_rims_in_both_directions(bool finishedIsGround2)
    {
        // Ground 2's anchor is at −W/2, ground 1's at 0.
        float finishedAnchor = finishedIsGround2 ? -50f : 0f, nextAnchor = finishedIsGround2 ? 0f : -50f;
        var finishedAt = new Vector3(finishedIsGround2 ? 0f : 340f, 0f, 5f);
        var finished = new TerrainPiece(Defaults.VertexCount);
        var start = new Vector3(finishedAnchor, 5000, 0);
        TerrainGenerator.Generate(Defaults, new ScriptedRandom(21), start, start + new Vector3(2, 0, 0), null, finished);
        int s = finished.StartHolePoint;

        // The two pieces have different anchors, so the position has to make up the difference for
        // the new vertex 0 to land on the finished left rim.
        Vector3 nextAt = TerrainGenerator.NextPiecePosition(Defaults, finishedAt, s, nextIsGround2: !finishedIsGround2);
        Assert.Equal(finishedAt.Y, nextAt.Y);
        var next = new TerrainPiece(Defaults.VertexCount);
        float rimY = finished.Vertices[s].Y;
        TerrainGenerator.Generate(Defaults, new ScriptedRandom(22), new Vector3(nextAnchor, rimY, 0), new Vector3(nextAnchor + 2f, rimY, 0), finished, next);

        static Vector3 World(TerrainPiece p, Vector3 at, int i) => p.Vertices[i] + at;
        Assert.Equal(World(finished, finishedAt, s).X, World(next, nextAt, 0).X, 3);
        // The last copied index: 2 for s = 9, 5 for s = 6. The loop starts at 1 because that
        // vertex, set 2 units along like the hole's width, has to land on the right rim.
        int copied = 10 - s + 1;
        for (int i = 1; i <= copied; i++)
        {
            Vector3 a = World(next, nextAt, i), b = World(finished, finishedAt, finished.EndHolePoint + i - 1);
            Assert.Equal(b.X, a.X, 2);
            Assert.Equal(b.Y, a.Y, 3);
        }
    }

    [Fact]
    public void Filling_a_hole_levels_it_with_the_left_rim_and_the_centre_height_ignores_the_bottom_corners()
    {
        var piece = new TerrainPiece(Defaults.VertexCount);
        TerrainGenerator.Generate(Defaults, new ScriptedRandom(8), A, B, null, piece);
        TerrainGenerator.FillHole(piece);
        int s = piece.StartHolePoint;
        for (int i = s; i <= piece.EndHolePoint; i++)
        {
            Assert.Equal(piece.Vertices[s].Y, piece.Vertices[i].Y);
        }

        // The last two points play the bottom corners. Without them the heights run from −1 to 7,
        // so the centre is (7 − 1) / 2 = 3.
        Vector2[] points = [new(0, 3), new(1, 7), new(2, -1), new(3, 4), new(3, -500), new(0, -500)];
        Assert.Equal(7f, TerrainGenerator.FindYMax(points));
        Assert.Equal(-1f, TerrainGenerator.FindYMin(points));
        Assert.Equal(3f, TerrainGenerator.CenterY(points));
    }
}
