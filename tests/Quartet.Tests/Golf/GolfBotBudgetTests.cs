using System.Numerics;
using Quartet.Tools.Golf;

namespace Quartet.Tests.Golf;

/// <summary>A search that can never succeed ends at its step budget instead of running for minutes.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class GolfBotBudgetTests
{
    [Fact]
    public void A_hole_no_shot_can_reach_ends_the_search_at_its_step_budget()
    {
        using var g = new GolfHarness(seed: 1001);
        g.Play();
        var player = new GolfAutoPlayer(g.Host);
        LabSetup real = player.Setup();

        // The hole moved far past the right edge of the view: every shot stops short or leaves the view.
        LabSetup unreachable = real with { HoleA = real.HoleA + new Vector2(500f, 0f), HoleB = real.HoleB + new Vector2(500f, 0f) };
        player.Bot.StepBudget = 20_000;
        Assert.Null(player.Bot.FindSink(unreachable, 5));
        Assert.True(player.Bot.BudgetSpent);

        // Past the budget by at most the shot that crossed it (10 s of flight at the lab's step).
        Assert.InRange(player.Bot.LastSearchSteps, 20_000, 20_000 + 600);

        // The real hole is still found well within the default budget.
        player.Bot.StepBudget = GolfBot.DefaultStepBudget;
        Assert.NotNull(player.Bot.FindSink(real, 5));
        Assert.False(player.Bot.BudgetSpent);
    }
}
