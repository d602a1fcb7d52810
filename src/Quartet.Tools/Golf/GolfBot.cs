using System.Numerics;

namespace Quartet.Tools.Golf;

/// <summary>
/// Searches strikes (direction and drag length) in the lab for the fewest strokes that sink the
/// ball: one stroke first, trying the shots whose simple flight lands nearest the hole first; then
/// from the best places the first strokes reached, and so on up to a budget.
/// </summary>
public sealed class GolfBot(GolfLab lab)
{
    private readonly List<(BotShot Shot, float Score)> _candidates = new();

    /// <summary>Shots simulated so far.</summary>
    public int Simulations { get; private set; }

    /// <summary>Most shots tried from one place.</summary>
    public int TriesPerPlace { get; set; } = 500;

    /// <summary>Only shots that still sink when aimed a little off count (a plan a player's hand can repeat).</summary>
    public bool RequireSteady { get; set; }

    /// <summary>Places a search goes on from after a stroke that did not sink.</summary>
    public int Branching { get; set; } = 3;

    /// <summary>
    /// Physics steps one search may simulate. A search that finds nothing (a lab or a rule that
    /// never sinks a ball) ends here instead of running for minutes; the ordinary ones stay far below.
    /// </summary>
    public long StepBudget { get; set; } = DefaultStepBudget;

    /// <summary>About ten times the most a search of the generated holes was seen to take (10,620 steps over 200 holes).</summary>
    public const long DefaultStepBudget = 100_000;

    /// <summary>Steps the last search simulated.</summary>
    public long LastSearchSteps { get; private set; }

    /// <summary>Whether the last search ended because it spent its step budget.</summary>
    public bool BudgetSpent { get; private set; }

    /// <summary>After a search, the first stroke that left the ball nearest the hole (in play); null when none did.</summary>
    public BotShot? BestApproach { get; private set; }

    /// <summary>The fewest strokes found that sink the ball, with the first of them; null when none within the budget.</summary>
    public (int Strokes, BotShot First)? FindSink(LabSetup setup, int maxStrokes)
    {
        LastSearchSteps = 0;
        BudgetSpent = false;
        BestApproach = null;
        float nearest = float.PositiveInfinity;
        var frontier = new List<(Vector3 Start, BotShot First)> { (setup.Start, default) };
        for (int depth = 1; depth <= maxStrokes; depth++)
        {
            var next = new List<(Vector3 Start, BotShot First, float Distance)>();
            foreach ((Vector3 start, BotShot first) in frontier)
            {
                LabSetup from = setup with { Start = start };
                Order(from);
                int tries = 0;
                foreach ((BotShot shot, _) in _candidates)
                {
                    if (++tries > TriesPerPlace)
                    {
                        break;
                    }

                    if (LastSearchSteps >= StepBudget)
                    {
                        BudgetSpent = true;
                        return null;
                    }

                    LabShot result = Shoot(from, shot);
                    BotShot head = depth == 1 ? shot : first;
                    if (result.InHole && (!RequireSteady || Steady(from, shot)))
                    {
                        return (depth, head);
                    }

                    if (!result.Out && depth == 1 && MathF.Abs(result.Rest.X - HoleX(setup)) < nearest)
                    {
                        nearest = MathF.Abs(result.Rest.X - HoleX(setup));
                        BestApproach = shot;
                    }

                    if (!result.Out && depth < maxStrokes)
                    {
                        next.Add((result.Rest, head, MathF.Abs(result.Rest.X - HoleX(setup))));
                    }
                }
            }

            next.Sort((a, b) => a.Distance.CompareTo(b.Distance));
            frontier.Clear();
            foreach (var n in next)
            {
                if (frontier.Count >= Branching)
                {
                    break;
                }

                if (frontier.TrueForAll(f => MathF.Abs(f.Start.X - n.Start.X) > 0.3f))
                {
                    frontier.Add((n.Start, n.First));
                }
            }

            if (frontier.Count == 0)
            {
                return null;
            }
        }

        return null;
    }

    private bool Steady(LabSetup from, BotShot shot)
    {
        foreach ((float da, float dd) in (ReadOnlySpan<(float, float)>)[(0.4f, 0f), (-0.4f, 0f), (0f, 0.02f), (0f, -0.02f)])
        {
            if (!Shoot(from, new BotShot(shot.Angle + da, shot.Drag + dd)).InHole)
            {
                return false;
            }
        }

        return true;
    }

    private LabShot Shoot(LabSetup from, BotShot shot)
    {
        LabShot result = lab.Shoot(from, shot);
        Simulations++;
        LastSearchSteps += result.Steps;
        return result;
    }

    private static float HoleX(LabSetup s) => (s.HoleA.X + s.HoleB.X) * 0.5f;

    /// <summary>Every shot of the grid, by how near its flight without bounces lands to the hole.</summary>
    private void Order(LabSetup s)
    {
        _candidates.Clear();
        float holeX = HoleX(s), holeY = (s.HoleA.Y + s.HoleB.Y) * 0.5f;
        float g = 9.81f, step = lab.StepSeconds, windAccel = -s.Wind;
        bool forward = holeX >= s.Start.X;
        for (float angle = 5f; angle <= 175f; angle += 2.5f)
        {
            bool goesRight = angle < 90f;
            if (goesRight != forward && MathF.Abs(angle - 90f) > 30f)
            {
                continue;
            }

            for (float drag = 0.2f; drag <= lab.MaxDrag + 1e-4f; drag += 0.05f)
            {
                var shot = new BotShot(angle, drag);
                Vector2 v = lab.StrikeForce(shot) * step;
                // Flight to the height of the hole, falling back to the top of the arc when it never gets there.
                float dy = holeY - s.Start.Y;
                float disc = (v.Y * v.Y) - (2f * g * dy);
                float t = disc < 0f ? v.Y / g : (v.Y + MathF.Sqrt(disc)) / g;
                float x = s.Start.X + (v.X * t) + (0.5f * windAccel * t * t);
                _candidates.Add((shot, MathF.Abs(x - holeX)));
            }
        }

        _candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
    }
}
