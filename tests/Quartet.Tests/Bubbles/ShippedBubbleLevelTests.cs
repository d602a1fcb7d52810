/*
 * Checks the level text and plan embedded in the game's assembly against each other, the art and
 * the playing bot. The static fields load both once, and a level's position in Parsed must match
 * its position in Plan. From there the tests check the rise in difficulty, parsing in isolation,
 * symbols that differ without colour, and a full replay of each level. The class joins a named
 * xunit collection, so it does not run in parallel with other tests of that collection.
 */
using System.Globalization;
using Quartet.Art;
using Quartet.Bubbles;
using Quartet.Platform.Drawing;
using Quartet.Platform.Resources;
using Quartet.Tools.Bubbles;

namespace Quartet.Tests.Bubbles;

/// <summary>Every shipped bubble level: made from its planned seed, drawable, inside the field, and cleared by the bot.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class ShippedBubbleLevelTests
{
    /// <summary>
    /// Static initialisers run in textual order, so this must stay above Parsed and Plan, which
    /// read from it.
    /// </summary>
    private static readonly EmbeddedResources Shipped = new(typeof(BubbleManager).Assembly);

    private static readonly List<LevelData> Parsed = LevelText.Parse(Shipped.LoadText(Levels.ResourceName)!);

    /// <summary>
    /// Each line needs at least six comma-separated fields with numbers in all but the fifth; a bad
    /// one throws during type initialisation and so fails every test of the class. A missing plan
    /// gives an empty list.
    /// </summary>
    private static readonly List<BubbleLevelPlan> Plan = (Shipped.LoadText("Bubbles/plan") ?? "")
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Where(l => !l.StartsWith('#'))
        .Select(l => l.Split(','))
        .Select(f => new BubbleLevelPlan(Int(f[0]), Int(f[1]), Int(f[2]), Int(f[3]), f[4], Int(f[5])))
        .ToList();

    /// <summary>
    /// Numbers are positions in Plan, from zero, not the level number written in the plan's first
    /// field.
    /// </summary>
    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(0, Plan.Count));

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void At_least_sixty_levels_rise_from_three_to_eight_colours_and_the_bot_needs_more_shots_later()
    {
        Assert.True(Parsed.Count >= 61, $"{Parsed.Count} levels");
        Assert.Equal(Parsed.Count, Plan.Count);
        Assert.Equal(3, Plan[0].Colours);
        Assert.Equal(8, Plan[^1].Colours);
        // Pairs each plan with its successor, so neither colours nor rows may drop from one level
        // to the next; staying equal is allowed.
        Assert.True(Plan.Zip(Plan.Skip(1)).All(p => p.Second.Colours >= p.First.Colours && p.Second.Rows >= p.First.Rows));
        // Averages over 20 levels smooth out single easy or hard ones: an early average of 10
        // needs a late one above 15.
        double early = Plan.Take(20).Average(p => p.BotShots), late = Plan.TakeLast(20).Average(p => p.BotShots);
        Assert.True(late > early * 1.5, $"bot shots {early:F1} early, {late:F1} late");
    }

    [Fact]
    public void Every_shipped_level_parses_on_its_own_and_one_broken_among_them_leaves_the_others_as_they_were()
    {
        string[] lines = Shipped.LoadText(Levels.ResourceName)!.Split('\n');
        for (int n = 0; n < Parsed.Count; n++)
        {
            Assert.Null(Parsed[n].error);
            // Ten rows and a separator make a stride of 11 lines, so level 5 starts at index 55
            // and its fourth row is index 58.
            LevelData alone = Assert.Single(LevelText.Parse(string.Join("\n", lines.Skip(n * 11).Take(10))));
            Assert.Null(alone.error);
            Assert.Equal(Parsed[n].data, alone.data);
        }

        // Level 5's fourth row is line 59.
        lines[58] = "0 1 2 3 4 5 6 7 0";
        List<LevelData> broken = LevelText.Parse(string.Join("\n", lines));
        Assert.Equal(Parsed.Count, broken.Count);
        Assert.Equal("line 59 has 9 cells; a row holds at most 8", broken[5].error);
        for (int n = 0; n < Parsed.Count; n++)
        {
            if (n != 5)
            {
                Assert.Null(broken[n].error);
                Assert.Equal(Parsed[n].data, broken[n].data);
            }
        }
    }

    [Fact]
    public void Every_colour_of_every_shipped_level_is_drawn_by_a_picture_with_a_symbol_of_its_own()
    {
        var book = new ArtBook();
        var used = new SortedSet<int>();
        foreach (LevelData level in Parsed)
        {
            foreach (char ch in level.data)
            {
                // Leaves out -1 for an empty cell and 0 for a character that is no colour.
                if (LevelData.ColourOf(ch) > 0)
                {
                    used.Add(LevelData.ColourOf(ch));
                }
            }
        }

        // The set is sorted, so this compares in order and fails on a missing colour as well as an
        // extra one.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], used);
        var masks = new Dictionary<int, bool[]>();
        foreach (int colour in used)
        {
            Sprite? sprite = BubbleManager.getBubbleSprite(colour);
            Assert.NotNull(sprite);
            PictureInfo info = Assert.Single(book.Pictures, p => p.Name == sprite.Picture);
            var rgba = new byte[info.Width * info.Height * 4];
            // Paint fills a buffer of four bytes a pixel, which GlyphMask then reads as red,
            // green, blue and alpha.
            book.Paint(info, rgba);
            masks[colour] = GlyphMask(rgba);
        }

        // Told apart without colour: the light symbols differ at least by a square's corners against a circle.
        foreach (int a in used)
        {
            foreach (int b in used.Where(b => b > a))
            {
                int differing = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                // The limit grows with the picture: at 60 by 60 there are 3600 pixels, so more
                // than 60 must differ.
                Assert.True(differing > masks[a].Length / 60, $"bubbles {a} and {b} differ in only {differing} pixels without colour");
            }
        }
    }

    // Where the picture is near white in grey: the symbol, as a colour-blind player sees it.
    private static bool[] GlyphMask(byte[] rgba)
    {
        var mask = new bool[rgba.Length / 4];
        for (int i = 0; i < mask.Length; i++)
        {
            // A weighted brightness from 0 to 255: white gives 255 and passes the 225 limit, while
            // pure red gives about 76 and does not. The alpha test keeps out pixels that are
            // mostly transparent.
            double grey = (0.299 * rgba[i * 4]) + (0.587 * rgba[(i * 4) + 1]) + (0.114 * rgba[(i * 4) + 2]);
            mask[i] = rgba[(i * 4) + 3] > 128 && grey > 225;
        }

        return mask;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void A_level_is_its_planned_grid_and_the_bot_clears_it_on_the_headless_game(int level)
    {
        BubbleLevelPlan plan = Plan[level];
        string intended = BubbleLevelGenerator.Make(plan.Seed, plan.Colours, plan.Rows, plan.Shape);
        LevelData data = Parsed[level];
        // Compares parsed grids, not raw text, so spacing in the shipped file does not matter, but
        // a change in the generator's output for a planned seed does.
        Assert.Equal(LevelText.Parse(intended)[0].data, data.data);

        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                int colour = LevelData.ColourOf(data.data[r, c]);
                // Together with the next check this allows only -1 or 1 up to the planned number;
                // with three colours that is '-', '0', '1' and '2'.
                Assert.InRange(colour, -1, plan.Colours);
                Assert.NotEqual(0, colour);
                // In odd rows the last column must stay empty.
                if ((r & 1) == 1 && c == G.cols - 1)
                {
                    Assert.Equal('-', data.data[r, c]);
                }
            }
        }

        (bool won, int shots) = BubbleLevelGenerator.PlayShipped(Shipped, level, BubbleLevelGenerator.ShotBudget);
        Assert.True(won, $"level {level} not cleared in {BubbleLevelGenerator.ShotBudget} shots");
        // The count must match exactly, so the replay has to be repeatable. A change to the game
        // or bot that alters it by a single shot fails here until the plan agrees.
        Assert.Equal(plan.BotShots, shots);
    }
}
