/*
 * Plays three games to a win in a real app process, kills the process a set time later, and reads
 * the settings database it left. Each test seeds a new data folder, launches the app on it, drives
 * the game by calls, clicks and keys, and hands a win condition to the shared kill helper. The
 * app's block closes before the database is reopened, and the values are then compared with the
 * seeded ones. The folders are remembered and deleted when the test ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>
/// The app killed outright (kill -9) at a fixed table of moments after a game shows its win: the
/// next start finds every best, star and unlock that the win showed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KillWindowTests : IDisposable
{
    /// <summary>
    /// Filled by Seeded and emptied from disk by Dispose. xUnit makes a new instance for each case,
    /// so it holds that case's folders only.
    /// </summary>
    private readonly List<string> _folders = new();

    /// <summary>The data folders hold kept pictures and music (tens of MB each): none is left behind.</summary>
    public void Dispose()
    {
        foreach (string folder in _folders)
        {
            // Caught per folder, so one that cannot be deleted neither fails the test nor keeps
            // the rest from being removed.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Seconds after the win was seen: its first frames, the pipe's water run, the panel opening.</summary>
    public static TheoryData<double> Moments => new() { 0, 0.05, 0.1, 0.2, 0.35, 0.5, 0.75, 1.0, 1.4, 1.8 };

    [WindowTheory]
    [MemberData(nameof(Moments))]
    public void A_kill_after_a_pipe_win_keeps_its_stars_best_moves_best_score_and_the_next_map(double seconds)
    {
        // Starts at level 0 with 1000 points; the checks at the end are relative to these two
        // values.
        string data = Seeded(new() { ["score"] = "1000", ["level"] = "0" });
        int moves;
        using (AppProcess app = AppProcess.Launch(["--data-dir", data, "--scene", "Game1"]))
        {
            app.ClickObject("Level1");
            Assert.True(WaitFor(() => State(app, "Tiles", "GameView") == "NOTIFICATION", 10), "map 1 did not open");
            Call(app, "Tiles", "GameView", "SkipStartMessages");
            Assert.True(WaitFor(() => PipeDriver.IsPlaying(app), 10), "play never began");
            int[] solution = PipeDriver.SolutionMoves(app);
            // Each move takes four numbers in the solution, so 12 numbers are 3 moves. Playing
            // exactly this solution makes the count the expected best.
            moves = solution.Length / 4;
            for (int i = 0; i < solution.Length; i += 4)
            {
                PipeDriver.PlayMove(app, solution, i);
            }

            // The won level leaves the board at the win itself (its state moves on at once).
            KillAfterWin(app, () => Field(app, "Tiles", "GameView", "HasLevel")?.GetValue<bool>() == false, seconds);
        }

        using SqliteSettingsStore store = Reopen(data);
        Assert.Equal(3, store.GetInt("pipeStars_1"));
        Assert.Equal(moves, store.GetInt("pipeBest_1"));
        Assert.Equal("1", store.GetString("level"));
        int score = int.Parse(store.GetString("score"), CultureInfo.InvariantCulture);
        // With 1000 seeded, the win has to add more than 500. The stored best for the game is the
        // running total, not the points of this map.
        Assert.True(score > 1500, $"score {score}");
        Assert.Equal(score, store.GetInt("best:Game1"));
    }

    [WindowTheory]
    [MemberData(nameof(Moments))]
    public void A_kill_after_a_hex_win_keeps_the_best_score_and_the_next_level(double seconds)
    {
        // A target of 10: the first clear in play wins (only the level's own points count, level 1 too).
        string data = Seeded(new() { ["score"] = "7000", ["level"] = "1", ["levelMinValueToCross"] = "10" });
        using (AppProcess app = AppProcess.Launch(["--data-dir", data, "--scene", "Game2"]))
        {
            // The state has to be reached before the messages can be skipped, and input has to be
            // open before the click, or the click could come too early to count.
            Assert.True(WaitFor(() => State(app, "LevelManager", "LevelManager") == "NOTIFICATION", 10), "the level did not begin");
            Call(app, "LevelManager", "LevelManager", "SkipStartMessages");
            Assert.True(WaitFor(() => Field(app, "Grid", "Grid", "InputOpen")?.GetValue<bool>() == true, 5), "no input");
            (int x, int y) = ToClient(app, Call(app, "Grid", "Grid", "FrontTileCanvasPoint", 2)!.AsArray());
            Mouse.Click(app, x, y, holdMs: 90);
            KillAfterWin(app, () => State(app, "LevelManager", "LevelManager") == "WIN", seconds);
        }

        using SqliteSettingsStore store = Reopen(data);
        Assert.Equal("2", store.GetString("level"));
        Assert.Equal("210", store.GetString("levelMinValueToCross"));
        int score = int.Parse(store.GetString("score"), CultureInfo.InvariantCulture);
        // The score starts at 7000, so anything above it was earned in this level; the same
        // difference is expected as the level's own best below.
        Assert.True(score > 7000, $"score {score}");
        Assert.Equal(score, store.GetInt("best:Game2"));

        // The level's own best and stars are in the same commit as the win.
        Assert.Equal(score - 7000, store.GetInt("hexBest1"));
        Assert.InRange(store.GetInt("hexStars1"), 1, 3);
    }

    [WindowTheory]
    [MemberData(nameof(Moments))]
    public void A_kill_after_a_bubble_win_keeps_the_best_score_the_level_best_and_the_next_level(double seconds)
    {
        string data = Seeded(new() { ["score"] = "1200", ["level"] = "1", ["MUSICONOFF"] = "off" });
        using (AppProcess app = AppProcess.Launch(["--data-dir", data, "--scene", "Game3"]))
        {
            Assert.True(WaitFor(() => State(app, "Bubbles", "BubbleManager") == "NOTIFICATION", 10), "the level did not begin");
            Call(app, "Bubbles", "BubbleManager", "SkipStartMessages");
            // At most 40 shots. Leaving the loop without a win is not an error here: the kill
            // helper then waits for the win and fails with "no win" if none comes.
            for (int shot = 0; shot < 40 && State(app, "Bubbles", "BubbleManager") != "WIN"; shot++)
            {
                // Also ends on a win, since the game may never allow another shot after it. If
                // neither comes within 8 seconds the loop is left.
                if (!WaitFor(() => Bubbles(app, "CanShoot")?.GetValue<bool>() == true || State(app, "Bubbles", "BubbleManager") == "WIN", 8))
                {
                    break;
                }

                // The wait above may have ended because of the win, and then no aim must be asked
                // for.
                if (State(app, "Bubbles", "BubbleManager") == "WIN")
                {
                    break;
                }

                JsonArray aim = Call(app, "Bubbles", "BubbleManager", "SuggestedAim")!.AsArray();
                // The answer is a pair: the first number goes on to AimCanvasPoint to find where
                // to click, the second is a flag sent as a float, and above 0.5 the x key is
                // pressed before the shot.
                if (aim[1]!.GetValue<float>() > 0.5f)
                {
                    app.PressKey("x");
                }

                (int x, int y) = ToClient(app, Call(app, "Bubbles", "BubbleManager", "AimCanvasPoint", aim[0]!.GetValue<float>())!.AsArray());
                Mouse.Click(app, x, y, holdMs: 90);
                // Lets the shot finish before the next round. The result is ignored, because the
                // loop's first wait checks again.
                WaitFor(() => Bubbles(app, "_fired")?.GetValue<bool>() == false, 5);
            }

            KillAfterWin(app, () => State(app, "Bubbles", "BubbleManager") == "WIN", seconds);
        }

        using SqliteSettingsStore store = Reopen(data);
        Assert.Equal("2", store.GetString("level"));
        // The 1200 seeded plus exactly 500 for the win, and the game's best must match that total.
        Assert.Equal("1700", store.GetString("score"));
        Assert.Equal(1700, store.GetInt("best:Game3"));
        Assert.True(store.GetInt("bubbleBest1") > 0);
    }

    private static JsonNode? Bubbles(AppProcess app, string field) => Field(app, "Bubbles", "BubbleManager", field);

    /// <summary>
    /// Gives null when the field cannot be read, which equals no state name, so callers that poll
    /// simply try again.
    /// </summary>
    private static string? State(AppProcess app, string obj, string component) => Field(app, obj, component, "FlowState")?.ToString();

    /// <summary>Waits for the controller to show its win, then kills the app that many seconds later.</summary>
    private static void KillAfterWin(AppProcess app, Func<bool> won, double seconds)
    {
        // Times the wait for the win first: each pass asks the app again, and 30 seconds without a
        // win fails the test.
        var clock = Stopwatch.StartNew();
        while (!won())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "no win");
        }

        // Restarted so that the delay counts from the moment the win was seen. With 0 seconds the
        // condition already holds and the kill follows at once.
        clock.Restart();
        SpinWait.SpinUntil(() => clock.Elapsed.TotalSeconds >= seconds);
        app.KillNow();
    }

    /// <summary>A data folder whose settings hold the given strings, as an earlier run left them.</summary>
    private string Seeded(Dictionary<string, string> values)
    {
        // Twelve digits of a new GUID keep cases from sharing a folder, and so from reading each
        // other's settings.
        string data = Path.Combine(Path.GetTempPath(), "quartet-kill-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(data);
        // Noted before the store is opened, so the folder is deleted even if opening or writing
        // fails.
        _folders.Add(data);
        // Closed when this method returns, before the app is launched on the same database.
        using var store = new SqliteSettingsStore(Path.Combine(data, SettingsStoreFactory.FileName), new MemoryLog());
        foreach (KeyValuePair<string, string> kv in values)
        {
            store.SetString(kv.Key, kv.Value);
        }

        // Written after the given values, so it replaces any SFXONOFF a test passes in.
        store.SetString("SFXONOFF", "off");
        return data;
    }

    /// <summary>
    /// Opens the database the killed app left and fails at once if the store reports having moved a
    /// file aside. The caller owns the store and must dispose it, so that it is closed before the
    /// folder is deleted.
    /// </summary>
    private static SqliteSettingsStore Reopen(string data)
    {
        var log = new MemoryLog();
        var store = new SqliteSettingsStore(Path.Combine(data, SettingsStoreFactory.FileName), log);
        Assert.Equal("", store.MovedAsideTo);
        return store;
    }
}
