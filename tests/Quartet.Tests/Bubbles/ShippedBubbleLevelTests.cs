using System.Globalization;
using Quartet.Bubbles;
using Quartet.Platform.Resources;
using Quartet.Tools.Bubbles;

namespace Quartet.Tests.Bubbles;

/// <summary>Every shipped bubble level: made from its planned seed, drawable, inside the field, and cleared by the bot.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class ShippedBubbleLevelTests
{
    private static readonly EmbeddedResources Shipped = new(typeof(BubbleManager).Assembly);

    private static readonly List<LevelData> Parsed = LevelText.Parse(Shipped.LoadText(Levels.ResourceName)!, out _)!;

    private static readonly List<BubbleLevelPlan> Plan = (Shipped.LoadText("Bubbles/plan") ?? "")
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Where(l => !l.StartsWith('#'))
        .Select(l => l.Split(','))
        .Select(f => new BubbleLevelPlan(Int(f[0]), Int(f[1]), Int(f[2]), Int(f[3]), f[4], Int(f[5])))
        .ToList();

    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(0, Plan.Count));

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void At_least_sixty_levels_rise_from_three_to_eight_colours_and_the_bot_needs_more_shots_later()
    {
        Assert.True(Parsed.Count >= 61, $"{Parsed.Count} levels");
        Assert.Equal(Parsed.Count, Plan.Count);
        Assert.Equal(3, Plan[0].Colours);
        Assert.Equal(8, Plan[^1].Colours);
        Assert.True(Plan.Zip(Plan.Skip(1)).All(p => p.Second.Colours >= p.First.Colours && p.Second.Rows >= p.First.Rows));
        double early = Plan.Take(20).Average(p => p.BotShots), late = Plan.TakeLast(20).Average(p => p.BotShots);
        Assert.True(late > early * 1.5, $"bot shots {early:F1} early, {late:F1} late");
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void A_level_is_its_planned_grid_and_the_bot_clears_it_on_the_headless_game(int level)
    {
        BubbleLevelPlan plan = Plan[level];
        string intended = BubbleLevelGenerator.Make(plan.Seed, plan.Colours, plan.Rows, plan.Shape);
        LevelData data = Parsed[level];
        Assert.Equal(LevelText.Parse(intended, out _)![0].data, data.data);

        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                int colour = LevelData.ColourOf(data.data[r, c]);
                Assert.InRange(colour, -1, plan.Colours);
                Assert.NotEqual(0, colour);
                if ((r & 1) == 1 && c == G.cols - 1)
                {
                    Assert.Equal('-', data.data[r, c]);
                }
            }
        }

        (bool won, int shots) = BubbleLevelGenerator.PlayShipped(Shipped, level, BubbleLevelGenerator.ShotBudget);
        Assert.True(won, $"level {level} not cleared in {BubbleLevelGenerator.ShotBudget} shots");
        Assert.Equal(plan.BotShots, shots);
    }
}
