using System.Globalization;
using System.Text;
using Quartet.Bubbles;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Scenes;
using Index = Quartet.Bubbles.Index;

namespace Quartet.Tools.Bubbles;

/// <summary>
/// Makes the bubble levels from seeds: colours rise from 3 to 8 and filled rows from 3 to 9 over
/// the list, the shapes change, and each level is kept only once the bot has cleared it on the
/// headless game within its shot budget.
/// </summary>
public static class BubbleLevelGenerator
{
    public const int DefaultLevelCount = 61;
    public const int ShotBudget = 90;

    public static readonly string[] Shapes = ["full", "pyramid", "diamond", "stripes", "columns", "zigzag", "hanging", "holes"];

    /// <summary>The shape, colours and rows a level number asks for.</summary>
    public static (int Colours, int Rows, string Shape) Design(int level, int count)
    {
        float t = count <= 1 ? 0 : level / (float)(count - 1);
        int colours = Math.Min(8, 3 + (int)MathF.Floor(t * 5.99f));
        int rows = Math.Min(9, 3 + (int)MathF.Floor(t * 6.99f));
        string shape = level < 3 ? "full" : Shapes[level % Shapes.Length];
        return (colours, rows, shape);
    }

    /// <summary>Seeds tried per level; the one whose bot game comes closest to the level's target is kept.</summary>
    public const int Candidates = 12;

    /// <summary>How many shots the bot should need on a level: a smooth rise over the list.</summary>
    public static int TargetShots(int level, int count) => 5 + (int)MathF.Round(30f * level / Math.Max(1, count - 1));

    public static List<BubbleLevelPlan> GenerateAll(int count, Action<BubbleLevelPlan, string> done)
    {
        var plans = new List<BubbleLevelPlan>();
        for (int level = 0; level < count; level++)
        {
            (int colours, int rows, string shape) = Design(level, count);
            int target = TargetShots(level, count);
            BubbleLevelPlan? best = null;
            string? bestText = null;
            for (int attempt = 0; attempt < Candidates || (best is null && attempt < 200); attempt++)
            {
                int seed = ((level + 1) * 1000) + attempt;
                string text = Make(seed, colours, rows, shape);
                int shots = BotShots(text, level);
                if (shots > 0 && (best is null || Math.Abs(shots - target) < Math.Abs(best.BotShots - target)))
                {
                    best = new BubbleLevelPlan(level, seed, colours, rows, shape, shots);
                    bestText = text;
                }
            }

            if (best is null)
            {
                throw new InvalidOperationException($"level {level}: the bot cleared none of 200 seeds");
            }

            plans.Add(best);
            done(best, bestText!);
        }

        return plans;
    }

    /// <summary>Ten row lines of one level from its seed.</summary>
    public static string Make(int seed, int colours, int rows, string shape)
    {
        var random = new Random(seed);
        var cells = new int[G.rowsInData, G.cols];
        var field = new BubbleField();
        for (int r = 0; r < G.rowsInData; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                cells[r, c] = -1;
                bool odd = (r & 1) == 1;
                if (r >= rows || (odd && c == G.cols - 1) || !InShape(shape, r, c, rows, odd ? 7 : 8))
                {
                    continue;
                }

                // Colours come in patches: often the colour of the cell above or to the left.
                int colour = 1 + random.Next(colours);
                double roll = random.NextDouble();
                if (roll < 0.35 && c > 0 && cells[r, c - 1] > 0)
                {
                    colour = cells[r, c - 1];
                }
                else if (roll < 0.6 && r > 0 && cells[r - 1, c] > 0)
                {
                    colour = cells[r - 1, c];
                }

                cells[r, c] = colour;
                field.Set(new Index(r, c), colour);
            }
        }

        // Nothing hangs loose at the start: what the ceiling does not hold is left out.
        var loose = new List<Index>();
        field.GetUnlinked(loose);
        foreach (Index i in loose)
        {
            cells[i.row, i.col] = -1;
        }

        var text = new StringBuilder();
        for (int r = 0; r < G.rowsInData; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                text.Append(cells[r, c] < 0 ? '-' : (char)('0' + cells[r, c] - 1));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static bool InShape(string shape, int r, int c, int rows, int width) => shape switch
    {
        "pyramid" => Math.Abs((2 * c) - (width - 1)) <= (width - 1) - (r * (width - 1) / Math.Max(1, rows)) + 1,
        "diamond" => r < 2 || Math.Abs((2 * c) - (width - 1)) <= Math.Min(r, rows - r) * 2 + 1,
        "stripes" => r % 3 != 2 || c % 2 == 0,
        "columns" => r < 2 || c % 3 != 1,
        "zigzag" => r < 2 || ((c + r) % 4 != 0),
        "hanging" => r < 1 || c is 1 or 2 or 5 or 6,
        "holes" => !(r > 1 && (r + (2 * c)) % 5 == 0),
        _ => true,
    };

    /// <summary>Plays the level with the bot on the headless game; the shots it took to clear it, or 0.</summary>
    public static int BotShots(string levelText, int levelNumber)
    {
        var text = new StringBuilder();
        // At least two blocks: the stored level starts at 1, and level 1 must exist to start on.
        for (int i = 0; i <= Math.Max(1, levelNumber); i++)
        {
            text.Append(i == levelNumber ? levelText : "--------\n--------\n--------\n--------\n--------\n--------\n--------\n--------\n--------\n--------\n");
            text.Append("\n");
        }

        return PlayShipped(new MemoryResources().Add(Levels.ResourceName, text.ToString()), levelNumber, ShotBudget).Shots;
    }

    /// <summary>Plays one level of a level text on a fresh headless game (the same way the tests do).</summary>
    public static (bool Won, int Shots) PlayShipped(IResources resources, int levelNumber, int budget)
    {
        (bool won, int shots, _) = PlayTimed(resources, levelNumber, budget);
        return (won, shots);
    }

    /// <summary>The same, with the game seconds the level took from the scene start to its end.</summary>
    public static (bool Won, int Shots, double GameSeconds) PlayTimed(IResources resources, int levelNumber, int budget)
    {
        var host = new HeadlessHost(resources: resources, seed: 7);
        host.Store.SetString("level", levelNumber.ToString(CultureInfo.InvariantCulture));
        host.Store.SetString("SFXONOFF", "off");
        QuartetScenes.Register(host.Engine);
        ColourPick.Shared.Forget();
        host.Load(BubbleScene.Name);
        var play = new BubbleAutoPlay(host);

        // The stored level starts at 1, so the text's first block is laid out by hand, from the same
        // random state whatever the scene laid out first.
        if (play.Manager._levelNumber != levelNumber)
        {
            host.Engine.Random.Reseed(7);
            ColourPick.Shared.Forget();
            play.Manager._levelNumber = levelNumber;
            play.Manager.LoadNextLevel();
        }

        int shots = play.PlayLevel(budget);
        bool won = BubbleManager._gameState == BubbleManager.GameState.WIN;
        return (won, won ? shots : 0, host.Engine.Clock.Time);
    }

    public static string FormatPlan(IEnumerable<BubbleLevelPlan> plans)
    {
        var text = new StringBuilder("# level,seed,colours,rows,shape,botShots\n");
        foreach (BubbleLevelPlan p in plans)
        {
            text.Append(CultureInfo.InvariantCulture, $"{p.Level},{p.Seed},{p.Colours},{p.Rows},{p.Shape},{p.BotShots}\n");
        }

        return text.ToString();
    }
}
