/*
 * Checks the path from level text to grids: LineReader splits the text into lines, LevelText.Parse
 * groups them into LevelData, and ColourOf turns a cell's character into a colour number. A level
 * is ten lines, and one separator line stands between levels. A bad row is reported in the error
 * of its own level, not thrown. LevelPlanText, which reads bot shots from a separate
 * comma-separated plan, is checked here too.
 */
using Quartet.Bubbles;

namespace Quartet.Tests.Bubbles;

public class LevelTextTests
{
    private static List<string> Lines(string text)
    {
        var reader = new LineReader(text);
        var lines = new List<string>();
        // ReadLine returns null only at the end; an empty line comes back as "" and must not stop
        // the loop.
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }

    /// <summary>
    /// "\r\n" is one break but "\n\r" is two, which is why the latter yields an empty line in
    /// between. A break at the very end starts no further line.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\rb", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\n\rb", new[] { "a", "", "b" })]
    [InlineData("a\n", new[] { "a" })]
    [InlineData("a\r\n\r\n", new[] { "a", "" })]
    [InlineData("\n", new[] { "" })]
    [InlineData("", new string[0])]
    public void Line_breaks(string text, string[] expected) => Assert.Equal(expected, Lines(text));

    private static string Block(char fill = '0') => string.Concat(Enumerable.Repeat(new string(fill, 8) + "\n", 10));

    [Theory]
    [InlineData(10, false, 1)]
    [InlineData(10, true, 1)]
    [InlineData(20, true, 1)]
    [InlineData(21, true, 2)]
    [InlineData(21, false, 2)]
    [InlineData(9, true, 0)]
    public void Levels_are_ten_lines_and_a_separator(int lines, bool breakAtEnd, int levels)
    {
        string text = string.Join("\n", Enumerable.Range(0, lines).Select(i => i == 10 ? "01234567" : "0-0-0-0-")) + (breakAtEnd ? "\n" : "");
        List<LevelData> parsed = LevelText.Parse(text);
        Assert.All(parsed, l => Assert.Null(l.error));
        Assert.Equal(levels, parsed.Count);
    }

    [Fact]
    public void A_row_is_trimmed_and_loses_its_spaces_but_keeps_other_inner_white_space()
    {
        // Ten rows: three written out and seven of "-". Short rows are filled up with '-', and an
        // empty line counts as an empty row.
        string text = "  0 1 2 3\t\n" + "\n" + "0\t1\n" + string.Concat(Enumerable.Repeat("-\n", 7));
        LevelData level = Assert.Single(LevelText.Parse(text));
        Assert.Equal("0123----", Row(level, 0));
        Assert.Equal("--------", Row(level, 1));
        Assert.Equal("0\t1-----", Row(level, 2));
        // Row 10 lies below the ten text rows, so the grid is taller than a level's text and its
        // extra rows stay empty.
        Assert.Equal("--------", Row(level, 10));
        Assert.Equal(0, LevelData.ColourOf('\t'));
        Assert.Equal(1, LevelData.ColourOf('0'));
        Assert.Equal(8, LevelData.ColourOf('7'));
        Assert.Equal(-1, LevelData.ColourOf('-'));
    }

    [Fact]
    public void Carriage_returns_alone_load_the_same_as_line_feeds()
    {
        string lf = Block('1') + "sep\n" + Block('2');
        List<LevelData> a = LevelText.Parse(lf);
        List<LevelData> b = LevelText.Parse(lf.Replace('\n', '\r'));
        Assert.Equal(2, a.Count);
        Assert.Equal(a.Select(l => Row(l, 0)), b.Select(l => Row(l, 0)));
    }

    [Fact]
    public void A_row_longer_than_the_field_refuses_its_level_alone_and_names_its_line()
    {
        // Level 1's sixth row (line 17) has nine cells; level 2 follows with its own number.
        string broken = string.Concat(Enumerable.Range(0, 10).Select(r => r == 5 ? "0123 4567 0\n" : "2222\n"));
        List<LevelData> levels = LevelText.Parse(Block('1') + "sep\n" + broken + "sep\n" + Block('3'));

        Assert.Equal(3, levels.Count);
        Assert.Null(levels[0].error);
        Assert.Equal("line 17 has 9 cells; a row holds at most 8", levels[1].error);
        Assert.Null(levels[2].error);
        Assert.Equal("11111111", Row(levels[0], 9));
        Assert.Equal("33333333", Row(levels[2], 0));
    }

    [Fact]
    public void The_plan_gives_the_bot_shots_by_level_and_skips_what_it_cannot_read()
    {
        string plan = "# level,seed,colours,rows,shape,botShots\n1,2000,3,3,full,5\r\nnonsense\n3,4003,3,3,stripes,7\n2,1,1,1,full,-4\n4,1,1,1\n";
        // The first field is the index into the result. Level 0 has no line and level 2 a negative
        // count, so both read 0; the line for level 4 has too few fields and does not lengthen the
        // list.
        Assert.Equal([0, 5, 0, 7], LevelPlanText.BotShots(plan));
        Assert.Empty(LevelPlanText.BotShots(null));
    }

    private static string Row(LevelData level, int row) => new(Enumerable.Range(0, 8).Select(c => level.data[row, c]).ToArray());
}
