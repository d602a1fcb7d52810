/*
 * Checks the pipe solver against the real board and against a plain exhaustive search. Answers are
 * replayed on a real decoder through PipeBoard, which rejects any move a drag could not make and
 * counts completions. Fixed grids cover known lengths, unsolvable boards and refused input, and
 * random grids test that answers are as short as possible. A null answer means that no solution
 * was found, whether none exists, the budget ran out or the grid was refused.
 */
using System.Numerics;
using Quartet.Pipes;
using Quartet.Tools.Pipes;

namespace Quartet.Tests.Pipes;

public class PipeSolverTests
{
    private static readonly List<Vector2> Behaviours = PipeTiles.CreateBoardBehaviours();

    private static PipeSearch Search(string text, int budget = PipeSolver.DefaultStateBudget)
    {
        int[,] map = PipeBoard.Parse(text);
        return PipeSolver.Search(map, map.GetLength(0), map.GetLength(1), Behaviours, budget);
    }

    /// <summary>
    /// In the last case the order matters: the 2 must first drop from (1, 1) to (1, 0), and only
    /// then can the 1 slide from (0, 1) across to (2, 1). A grid that is already complete gives an
    /// empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("4,6,\n1,0,", 0)] // already complete
    [InlineData("4,0,\n1,6,", 1)] // the end tile one cell below its place
    [InlineData("4,0,\n1,0,\n1,6,", 1)] // one drag up over two empty cells
    [InlineData("1,2,0,\n4,0,6,", 2)] // two tiles out of place
    public void Finds_the_fewest_moves_and_they_complete_the_real_board(string text, int expected)
    {
        IReadOnlyList<PipeMove>? moves = Search(text).Moves;

        Assert.NotNull(moves);
        Assert.Equal(expected, moves.Count);
        Assert.Equal(1, PipeBoard.PlayAndCheck(PipeBoard.Load(text), moves));
    }

    [Theory]
    [InlineData("2,2,\n0,2,")] // no tile takes the flow in from below
    [InlineData("6,4,\n1,2,")] // no empty cell, so nothing moves
    [InlineData("0,0,\n0,0,")]
    public void Unsolvable_grids_give_null(string text)
    {
        Assert.Null(Search(text).Moves);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_gives_null()
    {
        const string twoMoves = "1,2,0,\n4,0,6,";
        Assert.NotNull(Search(twoMoves).Moves);
        // The same grid is solved with the default budget just above, so the null here comes from
        // the budget alone.
        Assert.Null(Search(twoMoves, budget: 2).Moves);
    }

    [Fact]
    public void Grids_it_cannot_hold_give_null_rather_than_a_wrong_answer()
    {
        Assert.Null(PipeSolver.Solve(new int[2, 2], 3, 2, Behaviours)); // sizes disagree
        Assert.Null(PipeSolver.Solve(new int[8, 9], 8, 9, Behaviours)); // more than 64 cells
        // One column and two rows match the array, which leaves the negative code as the only
        // reason to refuse it.
        Assert.Null(PipeSolver.Solve(new[,] { { -1, 0 } }, 1, 2, Behaviours));
    }

    /// <summary>
    /// Null from NextMove can also mean that nothing is left to do, so a caller cannot read it as
    /// unsolvable.
    /// </summary>
    [Fact]
    public void The_hint_is_the_first_move_and_none_on_a_complete_grid()
    {
        int[,] oneAway = PipeBoard.Parse("4,0,\n1,6,");
        Assert.Equal(new PipeMove(1, 0, 1, 1), PipeSolver.NextMove(oneAway, 2, 2, Behaviours));
        Assert.Null(PipeSolver.NextMove(PipeBoard.Parse("4,6,\n1,0,"), 2, 2, Behaviours));
    }

    /// <summary>
    /// The solver has its own path walk. Sharing the decoder's cases makes a change to only one of
    /// the two show up.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapDecoderTests.WalkCases), MemberType = typeof(MapDecoderTests))]
    public void Its_walk_agrees_with_the_decoders(string text, bool complete)
    {
        Assert.Equal(complete, PipeSolver.IsComplete(PipeBoard.Parse(text), Behaviours));
    }

    [Fact]
    public void Legal_moves_are_every_slide_over_empty_cells()
    {
        List<PipeMove> moves = PipeSolver.LegalMoves(PipeBoard.Parse("0,0,0,\n1,0,2,"));

        // Both sides are sorted by their text because the order of the moves is not part of the
        // rule. Each tile can go up one cell or sideways into the gap between them.
        Assert.Equal(
            new[] { new PipeMove(0, 0, 0, 1), new PipeMove(0, 0, 1, 0), new PipeMove(2, 0, 2, 1), new PipeMove(2, 0, 1, 0) }.OrderBy(m => m.ToString()),
            moves.OrderBy(m => m.ToString()));
    }

    // The guided search against plain breadth-first search over every state, on random small grids:
    // a bound that ever overestimated would show up here as a longer answer.
    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 3, 4)]
    public void Answers_are_as_short_as_exhaustive_search_finds(int columns, int rows, int holes)
    {
        // The seed comes from the case's own numbers, such as 231 for 2, 3, 1, so a failing grid
        // comes back on every run.
        var random = new SeededRandom((columns * 100) + (rows * 10) + holes);
        int solvable = 0;
        for (int round = 0; round < 25; round++)
        {
            // Odd rounds hide a finished pipe (along the bottom, up the right side) among the tiles.
            var map = new int[columns, rows];
            // The pipe needs columns + rows - 1 cells. On 3×3 with four holes that is 5 of the 5
            // tiles left, so it just fits.
            bool planted = round % 2 == 1 && columns + rows - 1 <= (columns * rows) - holes;
            for (int cell = 0; cell < columns * rows; cell++)
            {
                map[cell % columns, cell / columns] = 1 + random.Below(6);
            }

            if (planted)
            {
                for (int x = 0; x < columns; x++)
                {
                    map[x, 0] = x == 0 ? (columns == 1 ? 1 : 4) : x == columns - 1 ? 6 : 2;
                }

                for (int y = 1; y < rows; y++)
                {
                    map[columns - 1, y] = 1;
                }
            }

            // Holes go in the top-left cells, which the planted pipe never uses.
            for (int i = 0, cell = (columns * rows) - 1; i < holes; cell--)
            {
                // The scan runs down from the top-right cell and passes over the right column when
                // a pipe is planted. On 3×3 with three holes it empties (1, 2), (0, 2) and (1, 1).
                if (cell % columns != columns - 1 || !planted)
                {
                    map[cell % columns, cell / columns] = 0;
                    i++;
                }
            }

            // A slide can be undone by sliding back, so scrambling with legal moves keeps a
            // planted grid solvable.
            for (int i = 0; i < 40; i++)
            {
                List<PipeMove> legal = PipeSolver.LegalMoves(map);
                PipeSolver.Apply(map, legal[random.Below(legal.Count)]);
            }

            int? shortest = ExhaustiveShortest(map);
            IReadOnlyList<PipeMove>? moves = PipeSolver.Solve(map, columns, rows, Behaviours);

            // Two nulls also count as equal, so the solver must agree on which grids have no
            // solution.
            Assert.Equal(shortest, moves?.Count);
            if (moves is not null)
            {
                solvable++;
                Assert.Equal(1, PipeBoard.PlayAndCheck(PipeBoard.Load(PipeMap.Format(map)), moves));
            }
        }

        // Guards the test itself: enough rounds must be solvable to compare lengths, and at least
        // one must not be.
        Assert.InRange(solvable, 5, 24);
    }

    /// <summary>
    /// Breadth-first search, where each layer holds the grids first reached after that many moves,
    /// so the first complete one gives the fewest. It has no budget and suits only small grids.
    /// </summary>
    private static int? ExhaustiveShortest(int[,] start)
    {
        var seen = new HashSet<string> { PipeMap.Format(start) };
        var layer = new List<int[,]> { start };
        for (int depth = 0; layer.Count > 0; depth++)
        {
            var next = new List<int[,]>();
            foreach (int[,] map in layer)
            {
                if (PipeSolver.IsComplete(map, Behaviours))
                {
                    return depth;
                }

                foreach (PipeMove m in PipeSolver.LegalMoves(map))
                {
                    var child = (int[,])map.Clone();
                    PipeSolver.Apply(child, m);
                    // Grids are compared by their text because arrays compare by reference.
                    // Skipping those already seen makes the search end, as the layers run empty at
                    // last.
                    if (seen.Add(PipeMap.Format(child)))
                    {
                        next.Add(child);
                    }
                }
            }

            layer = next;
        }

        return null;
    }
}
