/*
 * Takes one player's progress through two runs of the game that share a data folder. The first run
 * enters from the menu, drags the pieces of map 1 along the solution the game itself supplies, and
 * wins; the second opens on the level list and must find map 2 still unlocked. The order is fixed,
 * as the second run can only read what the first has stored.
 */
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

namespace Quartet.EndToEnd;

/// <summary>The pipe game in the real window: chosen from the menu, solved with real drags, won, and remembered.</summary>
[Collection(WindowCollection.Name)]
public sealed class PipeWindowTests
{
    [WindowFact]
    public void Map1_is_solved_with_real_drags_and_map2_stays_unlocked_after_a_restart()
    {
        // A data folder of the test's own, because each app run removes its temporary folder.
        string data = Path.Combine(Path.GetTempPath(), "quartet-pipe-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            PlayMap1AndRestart(data);
        }
        finally
        {
            // Runs after both launches are over, whether or not the test passed, since the second
            // launch still needs the folder.
            Directory.Delete(data, recursive: true);
        }
    }

    private static void PlayMap1AndRestart(string data)
    {
        using (AppProcess app = AppProcess.Launch(["--data-dir", data]))
        {
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            app.ClickObject("Game1");
            Assert.True(app.WaitForScene("Game1"), app.ToString());
            Assert.True(IsLocked(app, "Level2"));

            app.ClickObject("Level1");
            Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true, 20), "play never began");

            int[] moves = Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
            Assert.NotEmpty(moves);
            for (int i = 0; i < moves.Length; i += 4)
            {
                // Each group of four numbers is a start cell and an end cell: 1, 2, 1, 3 drags
                // from cell (1, 2) to cell (1, 3). Cell turns each pair into a point for the
                // mouse.
                Drag(app, PipeDriver.Cell(app, moves[i], moves[i + 1]), PipeDriver.Cell(app, moves[i + 2], moves[i + 3]));
            }

            Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 6), "no win panel");
            app.WaitStill();
            Picture shot = app.Screenshot("pipe-win");
            ClientRect panel = app.Find("WinPanel")!.Value;
            Assert.True(shot.DistinctColours() > 200, "the win panel frame looks blank");
            Assert.True(shot.InkShare(panel.X, panel.Y, panel.Width, panel.Height) > 0.05, "nothing drawn on the win panel");

            app.ClickObject("WinContinue");
            Assert.True(WaitFor(() => app.Find("Level1") is not null, 5), "the level list did not come back");
            Assert.False(IsLocked(app, "Level2"));
            Assert.Equal("1", Stored(app, "level"));
            // The first run has to end before the second starts, so that the unlocked level comes
            // from the data folder and not from a live process.
            app.Quit();
        }

        using (AppProcess again = AppProcess.Launch(["--data-dir", data, "--scene", "Game1"]))
        {
            Assert.True(again.WaitForScene("Game1"), again.ToString());
            Assert.True(WaitFor(() => again.Find("Level2") is not null, 5));
            Assert.False(IsLocked(again, "Level2"));
            // Level3 must still be locked, which shows that one win opens one level and not the
            // whole list.
            Assert.True(IsLocked(again, "Level3"));
        }
    }

    /// <summary>
    /// A level is known as locked by its button's icon. A button that is not there also gives
    /// false, so wait for the level to appear before relying on that answer.
    /// </summary>
    private static bool IsLocked(AppProcess app, string level) =>
        Field(app, level, "UiButton", "Icon")?.GetValue<string>() == "iconLock";
}
