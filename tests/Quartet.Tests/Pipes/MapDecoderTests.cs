using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Resources;

namespace Quartet.Tests.Pipes;

public class MapDecoderTests
{
    // 2 x 2 pipe: up from below into (0, 0), up to (0, 1), right to (1, 1), up and out.
    private const string Solved2x2 = "4,6,\n1,0,";

    private static MapDecoder Load(string text, List<Vector2>? behaviours = null)
    {
        var decoder = new MapDecoder(behaviours ?? PipeTiles.CreateBoardBehaviours(), new MemoryResources().Add("Maps/m", text));
        MapLoadResult result = decoder.ChangeMap("m");
        Assert.True(result.Loaded, result.Reason);
        return decoder;
    }

    private static int[,] Grid(MapDecoder d)
    {
        var copy = new int[d.columns, d.rows];
        for (int x = 0; x < d.columns; x++)
        {
            for (int y = 0; y < d.rows; y++)
            {
                copy[x, y] = d.GetTile(x, y);
            }
        }

        return copy;
    }

    [Theory]
    [InlineData("1,2,3,4", 3, 1, "1,2,3")]
    [InlineData("1,2,3,4\r", 4, 1, "1,2,3,4")]
    [InlineData("1,2,3,4,", 4, 1, "1,2,3,4")]
    [InlineData("1,2\r\n3,4\r", 2, 2, "3,4|1,2")]
    [InlineData("+1, 2\n0,\t3 ,", 2, 2, "0,3|1,2")] // signs and white space around a code
    [InlineData("1,\n2,\n3,", 1, 3, "3|2|1")]
    public void Text_fills_rows_from_the_top_of_the_board(string text, int columns, int rows, string bottomUp)
    {
        MapDecoder d = Load(text);

        Assert.Equal((columns, rows), (d.columns, d.rows));
        string[] expectedRows = bottomUp.Split('|');
        for (int y = 0; y < rows; y++)
        {
            Assert.Equal(expectedRows[y], string.Join(",", Enumerable.Range(0, columns).Select(x => d.GetTile(x, y))));
        }
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("", "empty")]
    [InlineData("1", "too short")]
    [InlineData("1,0,\n1,0,\n", "row 3 has 1 values, 2 needed")] // a final line feed is one more, empty row
    [InlineData("1,0,\n1", "row 2 has 1 values, 2 needed")]
    [InlineData("1,0,\n1,", "row 2, value 2 \"\" is not a number")]
    [InlineData("1,0,\n1,x,", "row 2, value 2 \"x\" is not a number")]
    [InlineData("1,0,\n1, ,", "not a number")]
    [InlineData("1,0,\n1,99999999999,", "not a number")]
    [InlineData("1,0,\n-1,0,", "code -1")]
    [InlineData("1,0,\n7,0,", "code 7")]
    [InlineData("1,0,\n0,2,9,x", "row 2 has 4 values, the first row 2")] // a longer row no longer hides a value of the first
    [InlineData("1,2,3\n1,2,3,4,\n1,2,3,4,", "row 2 has 4 values, the first row 3")] // the first row short of a value would narrow the board
    public void A_map_that_fails_to_load_says_why_and_keeps_the_old_grid(string? text, string reason)
    {
        var resources = new MemoryResources().Add("Maps/good", Solved2x2 + "\n0,0,");
        if (text is not null)
        {
            resources.Add("Maps/bad", text);
        }

        var decoder = new MapDecoder(PipeTiles.CreateBoardBehaviours(), resources);
        Assert.True(decoder.ChangeMap("good").Loaded);
        int[,] before = Grid(decoder);

        MapLoadResult result = decoder.ChangeMap("bad");

        Assert.False(result.Loaded);
        Assert.Contains(reason, result.Reason);
        Assert.Equal((2, 3), (decoder.columns, decoder.rows));
        Assert.Equal(before, Grid(decoder));
    }

    public static TheoryData<string, string, string> SizeCases { get; } = new()
    {
        { "the largest map", GridText(PipeMap.MaxSide, PipeMap.MaxSide), "" },
        { "a column too many", GridText(PipeMap.MaxSide + 1, 1), "65 by 1 cells" },
        { "a row too many", GridText(1, PipeMap.MaxSide + 1), "1 by 65 cells" },
        { "a text too long", new string(' ', PipeMap.MaxTextChars) + "1,", "more than 65536" },
        { "a huge first row", new string('0', 50_000_000), "more than 65536" },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void Text_and_grid_size_are_capped_before_anything_is_allocated(string name, string text, string reason)
    {
        _ = name;
        bool loaded = PipeMap.TryParse(text, out int[,]? map, out string why);
        Assert.Equal(reason.Length == 0, loaded);
        Assert.Contains(reason, why);
        Assert.Equal(loaded, map is not null);
    }

    private static string GridText(int columns, int rows) =>
        string.Join("\n", Enumerable.Repeat(string.Concat(Enumerable.Repeat("0,", columns)), rows));

    [Fact]
    public void The_decoder_keeps_the_boards_list_rather_than_a_copy()
    {
        List<Vector2> list = PipeTiles.CreateBoardBehaviours();
        var decoder = new MapDecoder(list, new MemoryResources());
        Assert.Same(list, decoder.tileBehaviours);
    }

    [Theory]
    [InlineData("1,0,0,0,2,", 0, 0, 3, 0)] // left column toward the left edge
    [InlineData("1,0,0,0,2,", 0, 0, 1, 3)] // three empty cells, then a tile
    [InlineData("1,0,0,0,0,", 0, 0, 1, 4)] // empty cells up to the edge
    [InlineData("1,2,0,0,0,", 0, 0, 1, 0)] // blocked at once
    [InlineData("0,\n0,\n1,", 0, 0, 0, 2)]
    [InlineData("0,\n0,\n1,", 0, 0, 2, 0)]
    [InlineData("0,\n0,\n1,", 0, 2, 2, 1)]
    [InlineData("1,0,0,", 1, 0, 5, 0)] // no such direction: from an empty cell this must not spin
    [InlineData("1,0,0,", 1, 0, -1, 0)]
    public void Move_limit_counts_the_empty_run_toward_a_direction(string text, int x, int y, int dir, int expected)
    {
        Assert.Equal(expected, Load(text).GetMoveLimit(new Vector2(x, y), dir));
    }

    [Theory]
    [InlineData(0, 0, 1, 2)]
    [InlineData(1, 1, 0, 3)]
    [InlineData(2, 0, -1, 0)]
    [InlineData(3, -1, 0, 1)]
    [InlineData(4, 0, 0, 0)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(-1, 0, 0, 0)]
    public void Directions_step_and_turn_around(int dir, int stepX, int stepY, int opposite)
    {
        MapDecoder d = Load(Solved2x2);
        Assert.Equal(new Vector2(stepX, stepY), d.GetOutput(dir));
        Assert.Equal(opposite, d.GetInput(dir));
    }

    // Map text and whether the walk completes; the solver's own walk is checked against the same table.
    public static TheoryData<string, bool> WalkCases { get; } = new()
    {
        { Solved2x2, true },
        { "4,6,\n0,1,", false }, // bottom-left empty: the flow from below finds no pipe
        { "4,6,\n5,1,", false }, // bottom-left tile without a bottom side
        { "4,2,\n1,0,", false }, // leaves the top-right cell to the right
        { "1,0,\n1,0,", false }, // leaves upward, but from the top-left cell
        { "1,\n1,\n1,", true }, // one column
        { "5,0,\n1,0,", false }, // leaves the grid to the left
        { "0,1,\n4,6,", true }, // along the bottom, then up the right column
        { "0,1,\n5,6,", false },
        { "0,0,0,\n4,5,0,\n1,0,0,", false }, // down into an empty cell: sent back up, it retraces and leaves below
        { "4,5,1,\n1,3,6,\n1,0,0,", true }, // winds right, down, right and up through a 3 x 3
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void The_walk_completes_only_out_of_the_top_of_the_top_right_cell(string text, bool complete)
    {
        MapDecoder d = Load(text);
        int raised = 0;
        d.LevelComplete += () => raised++;

        d.CheckLevel();
        d.CheckLevel();

        Assert.Equal(complete ? 2 : 0, raised);
    }

    [Theory]
    [InlineData(2f, 2f)] // sends the flow back out below
    [InlineData(2f, 7f)] // leads nowhere: treated as blocked, the walk must not stand still forever
    [InlineData(-1f, 2f)]
    public void Behaviours_outside_the_four_sides_block_the_walk(float a, float b)
    {
        MapDecoder d = Load("7,\n7,", [.. PipeTiles.CreateBoardBehaviours(), new(a, b)]);
        int raised = 0;
        d.LevelComplete += () => raised++;

        d.CheckLevel();

        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_code_set_outside_the_list_blocks_the_walk_and_an_unloaded_decoder_walks_nothing()
    {
        var empty = new MapDecoder(PipeTiles.CreateBoardBehaviours(), new MemoryResources());
        empty.CheckLevel();

        MapDecoder d = Load("1,\n1,");
        int raised = 0;
        d.LevelComplete += () => raised++;
        d.SetTile(0, 1, 42);
        d.CheckLevel();
        d.SetTile(0, 1, -3);
        d.CheckLevel();
        Assert.Equal(0, raised);

        d.SetTile(0, 1, 1);
        d.CheckLevel();
        Assert.Equal(1, raised);
    }
}
