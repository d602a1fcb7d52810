/*
 * Plays four holes in a row on each of fifty seeded games and lets the search bot strike on the
 * real physics. A hole counts only when the bot returns a plan and the HUD's hole count has risen
 * by one. Failures are collected, so one run reports all the seeds that went wrong.
 */
using Quartet.Tools.Golf;
using Xunit.Abstractions;

namespace Quartet.Tests.Golf;

/// <summary>Every generated hole can be sunk within the stroke budget, shown by the search bot on the real physics.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class GolfPlayabilityTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_generated_holes_are_each_sunk_by_the_bot_within_the_stroke_budget()
    {
        const int Seeds = 50, HolesPerSeed = 4;
        // Six slots let a stroke count from 1 to 5 be its own index; slot 0 is cut from the
        // report.
        var fewest = new int[6];
        var played = new int[6];
        var problems = new List<string>();
        int pieces = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            using var g = new GolfHarness(seed: 1000 + seed);
            g.Play();
            int budget = g.Manager.numberOfStroke;
            var bot = new GolfAutoPlayer(g.Host);
            for (int hole = 0; hole < HolesPerSeed; hole++)
            {
                pieces++;
                float wind = g.Manager.windForce;
                (int Planned, int Played)? result = bot.PlayHole(budget);
                if (result is not { } r || g.Hud.Holes != hole + 1)
                {
                    problems.Add($"seed {1000 + seed}, hole {hole + 1} (wind {wind:0.00}): {(result is null ? "no plan" : $"planned {result.Value.Planned}, played {result.Value.Played}, not sunk")}");
                    // Later holes follow from a sunk one, so a failed hole ends its seed.
                    break;
                }

                fewest[r.Planned]++;
                // Longer rounds share the last slot: 7 strokes played are counted at index 5.
                played[Math.Min(r.Played, 5)]++;
            }
        }

        output.WriteLine($"{pieces} holes; fewest strokes found 1..5: {string.Join(", ", fewest[1..])}; strokes played 1..5: {string.Join(", ", played[1..])}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(pieces >= 200);
    }
}
