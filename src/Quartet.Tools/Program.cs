/*
 * Runs the command line of a developer tool: Main matches the arguments against list patterns and
 * hands each command to a method here or in another class, whose int result becomes the exit code.
 * Solve and PlayBubbles return 1 when some level was not beaten, and Fail returns 2. Handlers
 * report bad options by throwing and let file errors rise, and Main turns four exception types
 * into a message on standard error. Generate and Solve meet in the mapN.txt files, which both
 * recognise through MapFileName.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quartet.Pipes;
using Quartet.Tools.Icons;
using Quartet.Tools.Pipes;

namespace Quartet.Tools;

public static partial class Program
{
    /// <summary>
    /// Plain text with its defaults typed in, so a change to a constant such as
    /// PipeLevelGenerator.DefaultLevelCount must be repeated here by hand.
    /// </summary>
    private const string Usage =
        """
        usage:
          pipes generate --out DIR [--levels FILE] [--count N]
              writes DIR/map1.txt .. mapN.txt (N = 40 by default) and the number,seed,par list
              (default FILE: DIR/../PipeLevels/levels.txt)
          pipes solve DIR
              solves every mapN.txt in DIR and prints moves, states and time
          bubbles generate --out DIR [--count N]
              writes DIR/leveldata.txt (N = 61 levels by default) and DIR/plan.txt (seeds and the bot's shots)
          bubbles play
              the bot plays every shipped bubble level on the headless game; prints shots, game and wall time
          sound measure FILE.wav [FROM TO]
              integrated loudness (LUFS), peak and short loudness of a sound capture, optionally of FROM..TO seconds
          icons generate --out DIR
              paints the app icon into DIR: quartet-N.png for the desktop sizes, quartet.ico,
              Quartet.icns and quartet-window.bmp (the window's own icon)
          hex simulate [--runs N] [--seed S]
              the hex balance from the game's rules: booster runs, boosters alone and a player, by kind count
          golf measure [--games N]
              a bot that aims with a hand's error plays N golf games (20 by default) of each choice;
              prints the holes reached before each game ended and their median
        """;

    public static int Main(string[] args)
    {
        try
        {
            // Arms are tried from the top, and a failed when guard lets the arguments fall through
            // to the usage text, so "golf measure --games 0" prints usage and plays nothing. Arms
            // that capture rest leave the options to their handler, which takes them in any order;
            // the other arms accept only the exact order in the pattern.
            return args switch
            {
                ["pipes", "generate", .. string[] rest] => Generate(rest),
                ["pipes", "solve", string dir] => Solve(dir),
                ["bubbles", "play"] => PlayBubbles(),
                ["sound", "measure", string wav] => SoundMeter.Measure(wav, 0, 0),
                ["sound", "measure", string wav, string from, string to] when double.TryParse(from, NumberStyles.Float, CultureInfo.InvariantCulture, out double f) && double.TryParse(to, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) => SoundMeter.Measure(wav, f, t),
                ["icons", "generate", "--out", string dir] => IconSet.Generate(dir),
                ["hex", "simulate", .. string[] rest] => SimulateHex(rest),
                ["golf", "measure"] => MeasureGolf(20),
                ["golf", "measure", "--games", string n] when int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int g) && g is >= 1 and <= 999 => MeasureGolf(g),
                ["bubbles", "generate", "--out", string dir] => GenerateBubbles(dir, Quartet.Tools.Bubbles.BubbleLevelGenerator.DefaultLevelCount),
                ["bubbles", "generate", "--out", string dir, "--count", string n] when int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c is >= 1 and <= 999 => GenerateBubbles(dir, c),
                _ => Fail(Usage),
            };
        }
        catch (ArgumentException e)
        {
            // Also catches the derived ArgumentOutOfRangeException. The usage follows the message
            // because these errors mostly come from option parsing.
            return Fail(e.Message + "\n" + Usage);
        }
        catch (InvalidOperationException e)
        {
            // GenerateAll ends here when none of a level's seeds fits its plan.
            return Fail(e.Message);
        }
        catch (IOException e)
        {
            // A missing directory or file arrives here too, since DirectoryNotFoundException and
            // FileNotFoundException derive from IOException.
            return Fail(e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>
    /// Plays the normal choice and then the hard one under a single clock, so the time printed last
    /// covers both. Main passes 1 to 999 games.
    /// </summary>
    private static int MeasureGolf(int games)
    {
        var clock = Stopwatch.StartNew();
        foreach (bool hard in (bool[])[false, true])
        {
            List<int> holes = Quartet.Tools.Golf.GolfMeasure.Play(hard, games, Console.WriteLine);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(hard ? "hard" : "normal")}: median {Quartet.Tools.Golf.GolfMeasure.Median(holes)} holes over {games} games (min {holes.Min()}, max {holes.Max()})"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    private static int Generate(string[] args)
    {
        string? outDir = null;
        string? levelsFile = null;
        int count = PipeLevelGenerator.DefaultLevelCount;
        for (int i = 0; i < args.Length; i++)
        {
            // The value is fetched before the name is checked, so a lone last argument fails with
            // "needs a value" even if its name is unknown.
            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out":
                    outDir = value;
                    break;
                case "--levels":
                    levelsFile = value;
                    break;
                // NumberStyles.None admits digits only, so "+5" and "-5" are refused; a failed
                // guard lands in default and throws.
                case "--count" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 999:
                    count = n;
                    break;
                default:
                    throw new ArgumentException($"unknown or bad option {args[i]} {value}");
            }

            // Skips the value just used; with the loop's own i++ each pass moves on by two.
            i++;
        }

        if (outDir is null)
        {
            throw new ArgumentException("--out is required");
        }

        outDir = Path.GetFullPath(outDir);
        // The default sits beside the map directory: --out a/maps gives a/PipeLevels/levels.txt.
        levelsFile = Path.GetFullPath(levelsFile ?? Path.Combine(outDir, "..", "PipeLevels", "levels.txt"));
        Directory.CreateDirectory(outDir);
        Directory.CreateDirectory(Path.GetDirectoryName(levelsFile)!);

        var clock = Stopwatch.StartNew();
        // The callback runs as soon as a level is found, so each map is on disk before the next is
        // sought. If a later level fails, the earlier maps stay, but the list is not rewritten, as
        // that waits for the whole run.
        List<GeneratedPipeLevel> levels = PipeLevelGenerator.GenerateAll(count, level =>
        {
            File.WriteAllText(Path.Combine(outDir, $"map{level.Level}.txt"), level.Text);
            Console.WriteLine($"map{level.Level}: seed {level.Seed}, par {level.Par}, {clock.ElapsedMilliseconds} ms");
        });

        File.WriteAllText(levelsFile, PipeLevelList.Format(levels));

        // The game counts every map file as a level, so a leftover from a longer run would be played.
        foreach (string file in Directory.GetFiles(outDir, "map*.txt"))
        {
            Match m = MapFileName().Match(Path.GetFileName(file));
            // The glob also matches names such as mapx.txt, so the regex decides. With --count 40,
            // map41.txt draws a warning, but it is neither deleted nor counted as an error.
            if (m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > count)
            {
                Console.Error.WriteLine($"warning: {file} is not from this run and will still be shipped as a level");
            }
        }

        Console.WriteLine($"{levels.Count} maps in {outDir}, list in {levelsFile}, {clock.ElapsedMilliseconds} ms");
        return 0;
    }

    /// <summary>
    /// Checks each map independently: one that does not parse or yields no moves counts as a
    /// failure, and the loop goes on so that one run reports them all. A directory with no matching
    /// files gives 0.
    /// </summary>
    private static int Solve(string dir)
    {
        var files = new List<(int Level, string Path)>();
        foreach (string file in Directory.GetFiles(dir, "map*.txt"))
        {
            Match m = MapFileName().Match(Path.GetFileName(file));
            if (m.Success)
            {
                files.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), file));
            }
        }

        // Tuples compare by Level first, so map10 follows map9, where sorting by name would put it
        // after map1.
        files.Sort();
        List<System.Numerics.Vector2> behaviours = PipeTiles.CreateBoardBehaviours();
        long total = 0;
        int failures = 0;
        foreach ((int level, string file) in files)
        {
            if (!PipeMap.TryParse(File.ReadAllText(file), out int[,]? map, out string reason))
            {
                Console.WriteLine($"map{level}: {reason}");
                failures++;
                continue;
            }

            var clock = Stopwatch.StartNew();
            // Passes no state budget or par limit, unlike PipeLevelGenerator.TryGenerate.
            PipeSearch search = PipeSolver.Search(map!, map!.GetLength(0), map.GetLength(1), behaviours);
            // Stopwatch ticks last 1/Frequency second, so they are scaled to microseconds,
            // multiplying first to keep the fraction in integer division. At 10,000,000 ticks a
            // second, 25,000 ticks give 2,500 us, printed as 2.5 ms.
            long us = clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;
            total += us;
            string moves = search.Moves is null ? "none found" : $"{search.Moves.Count} moves";
            failures += search.Moves is null ? 1 : 0;
            Console.WriteLine($"map{level}: {map.GetLength(0)}x{map.GetLength(1)}, {moves}, {search.StatesSeen} states, {us / 1000.0:F1} ms");
        }

        Console.WriteLine($"{files.Count} maps, {total / 1000.0:F1} ms in all");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gathers the level text in memory and writes both files after the last level, so a failure
    /// part way leaves an earlier run's files as they were. Generate, in contrast, writes map by
    /// map.
    /// </summary>
    private static int GenerateBubbles(string dir, int count)
    {
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        var clock = Stopwatch.StartNew();
        var text = new System.Text.StringBuilder();
        List<Quartet.Tools.Bubbles.BubbleLevelPlan> plans = Quartet.Tools.Bubbles.BubbleLevelGenerator.GenerateAll(count, (plan, level) =>
        {
            text.Append(level).Append('\n');
            Console.WriteLine($"level {plan.Level}: seed {plan.Seed}, {plan.Colours} colours, {plan.Rows} rows, {plan.Shape}, {plan.BotShots} shots, {clock.ElapsedMilliseconds} ms");
        });

        File.WriteAllText(Path.Combine(dir, "leveldata.txt"), text.ToString());
        File.WriteAllText(Path.Combine(dir, "plan.txt"), Quartet.Tools.Bubbles.BubbleLevelGenerator.FormatPlan(plans));
        Console.WriteLine($"{plans.Count} levels in {dir}, {clock.ElapsedMilliseconds} ms");
        return 0;
    }

    private static int PlayBubbles()
    {
        // The levels come from resources in the assembly that holds BubbleManager, not from a
        // leveldata.txt on disk, so newly generated ones are played only once built into it.
        var shipped = new Quartet.Platform.Resources.EmbeddedResources(typeof(Quartet.Bubbles.BubbleManager).Assembly);
        int count = Quartet.Bubbles.LevelText.Parse(shipped.LoadText(Quartet.Bubbles.Levels.ResourceName) ?? "").Count;
        double gameSeconds = 0, wallSeconds = 0;
        int failures = 0;
        // Levels count from 0 here, while pipe levels count from 1.
        for (int level = 0; level < count; level++)
        {
            var clock = Stopwatch.StartNew();
            (bool won, int shots, double seconds) = Quartet.Tools.Bubbles.BubbleLevelGenerator.PlayTimed(shipped, level, Quartet.Tools.Bubbles.BubbleLevelGenerator.ShotBudget);
            double wall = clock.Elapsed.TotalSeconds;
            gameSeconds += seconds;
            wallSeconds += wall;
            failures += won ? 0 : 1;
            // The last figure is game time over wall time: 60 game seconds played in 0.5 s print
            // as 120x.
            Console.WriteLine($"level {level}: {(won ? "won" : "NOT WON")} in {shots} shots, {seconds:F1} game s in {wall * 1000:F1} ms ({seconds / wall:F0}x real time)");
        }

        Console.WriteLine($"{count} levels, {gameSeconds:F0} game s in {wallSeconds:F2} s: {gameSeconds / wallSeconds:F0}x real time");
        return failures == 0 ? 0 : 1;
    }

    private static int SimulateHex(string[] args)
    {
        int runs = 2000, seed = 1;
        // Steps by two over name and value pairs, so a repeated option overrides the earlier one.
        for (int i = 0; i < args.Length; i += 2)
        {
            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            // Parsed before the name is known, so each case tests ok itself. "--runs 5" is a
            // number but below 10, so it reaches default and throws, while "--seed 0" is accepted.
            bool ok = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n);
            switch (args[i])
            {
                case "--runs" when ok && n is >= 10 and <= 1_000_000:
                    runs = n;
                    break;
                case "--seed" when ok:
                    seed = n;
                    break;
                default:
                    throw new ArgumentException($"unknown or bad option {args[i]} {value}");
            }
        }

        var clock = Stopwatch.StartNew();
        Console.Write(Quartet.Tools.Hex.HexBalance.Report(runs, seed));
        Console.WriteLine($"{clock.ElapsedMilliseconds} ms");
        return 0;
    }

    /// <summary>
    /// Returns the exit code so that a switch arm or a catch can pass it straight on; 2 stays
    /// distinct from the 1 for unbeaten levels.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>
    /// Six digits at most, so int.Parse on the group cannot overflow, and [0-9] keeps out the
    /// non-ASCII digits that \d would match. map.txt and map1234567.txt are passed over.
    /// </summary>
    [GeneratedRegex("^map([0-9]{1,6})\\.txt$")]
    private static partial Regex MapFileName();
}
