/*
 * Checks the maps embedded in the game's assembly against the shipped level list, which gives a
 * level number, a seed and a par for each. The list is parsed once into Levels, and LevelCases
 * turns it into one theory case per level. One theory solves each map and replays the moves on the
 * board, the other generates the map again from its seed. The facts cover the folder's contents
 * and the rise in difficulty from first to last.
 */
using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Resources;
using Quartet.Tools.Pipes;

namespace Quartet.Tests.Pipes;

public class ShippedMapTests
{
    /// <summary>
    /// Must stay above Levels: static fields are initialised in textual order, and Levels reads its
    /// list through this one.
    /// </summary>
    private static readonly EmbeddedResources Shipped = new(typeof(MapDecoder).Assembly);
    private static readonly List<Vector2> Behaviours = PipeTiles.CreateBoardBehaviours();

    private static readonly List<(int Level, int Seed, int Par)> Levels =
        PipeLevelList.Parse(Shipped.LoadText("PipeLevels/levels") ?? throw new InvalidOperationException("the level list is not shipped"));

    public static TheoryData<int, int, int> LevelCases
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach ((int level, int seed, int par) in Levels)
            {
                data.Add(level, seed, par);
            }

            return data;
        }
    }

    [Fact]
    public void Every_map_is_listed_once_in_order_and_only_maps_are_in_the_maps_folder()
    {
        IReadOnlyList<string> names = Shipped.ListTexts("Maps");

        Assert.True(names.Count >= 40, $"{names.Count} maps");
        // The comparison is in sequence, so map2 has to come before map10, which a plain text sort
        // would not give. A gap in the numbers or a stray text in the folder fails too.
        Assert.Equal(Enumerable.Range(1, names.Count).Select(n => "map" + n), names);
        Assert.Equal(Enumerable.Range(1, names.Count), Levels.Select(l => l.Level));
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Each_map_is_in_the_shipped_form_and_its_par_replays_on_the_board(int level, int seed, int par)
    {
        // LevelCases is shared with the seed theory, so the seed arrives here without being
        // needed.
        _ = seed;
        string text = Shipped.LoadText("Maps/map" + level)!;
        string[] rows = text.Split('\n');
        // Each cell is one digit and a comma, so a row of "1,0," has length 4 and gives 2 columns.
        // A trailing line break would leave an empty row, which the pattern refuses.
        Assert.All(rows, row => Assert.Matches("^([0-9],)+$", row));
        Assert.All(rows, row => Assert.Equal(rows[0].Length, row.Length));

        MapDecoder decoder = PipeBoard.Load(text);
        Assert.Equal(rows[0].Length / 2, decoder.columns);
        // A map that is already complete would need no moves.
        Assert.False(PipeSolver.IsComplete(decoder.map, Behaviours));

        IReadOnlyList<PipeMove>? moves = PipeSolver.Solve(decoder.map, decoder.columns, decoder.rows, Behaviours);
        Assert.NotNull(moves);
        Assert.Equal(par, moves.Count);
        Assert.Equal(1, PipeBoard.PlayAndCheck(decoder, moves));
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Each_map_comes_back_from_its_seed(int level, int seed, int par)
    {
        GeneratedPipeLevel? made = PipeLevelGenerator.TryGenerate(level, seed);

        Assert.NotNull(made);
        // The whole text is compared, so a change to the generator that alters even one cell of a
        // shipped map shows here.
        Assert.Equal(Shipped.LoadText("Maps/map" + level), made.Text);
        Assert.Equal(par, made.Par);
    }

    [Fact]
    public void The_first_map_is_small_and_easy_and_the_levels_grow_harder()
    {
        MapDecoder first = PipeBoard.Load(Shipped.LoadText("Maps/map1")!);
        Assert.True(first.columns * first.rows <= 9, $"{first.columns} x {first.rows}");
        Assert.InRange(Levels[0].Par, 1, 2);

        MapDecoder last = PipeBoard.Load(Shipped.LoadText("Maps/map" + Levels.Count)!);
        Assert.True(last.columns * last.rows > 3 * first.columns * first.rows);
        double early = Levels.Take(10).Average(l => l.Par);
        double late = Levels.TakeLast(10).Average(l => l.Par);
        // The averages smooth out single levels: pars averaging 3 over the first ten need at least
        // 9 over the last ten.
        Assert.True(late >= early + 6, $"early levels average {early} moves, late ones {late}");
    }
}
