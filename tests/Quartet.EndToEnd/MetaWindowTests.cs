/*
 * Plays through the reward features from outside: one test wins a level to unlock an achievement,
 * the other goes through sharing, the advert, the shop and the rating link. Both seed stored
 * values through the automation client, act with the mouse and poll until the result shows. The
 * steps within a test depend on their order, since the gem total and the number of unlocks build
 * on what came before. Shown and Text query the app afresh on each call and treat a missing object
 * as an answer, so they can be polled while a screen is changing.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

namespace Quartet.EndToEnd;

/// <summary>Achievements, sharing, the advert and the link buttons in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class MetaWindowTests
{
    /// <summary>
    /// The score is seeded 500 short of 50000, so this one win has to carry it over the mark.
    /// </summary>
    [WindowFact]
    public void A_pipe_win_unlocks_an_achievement_with_a_notice_and_the_achievements_screen_shows_it()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());

        // One map of play stands for the many a player needs to come this close.
        app.Client.Ok(new { cmd = "set", key = "score", type = "string", value = "49500" });
        ClickUntilScene(app, "Game1", "Game1");
        app.ClickObject("Level1");
        // While the field cannot be read yet the lookup gives null, which is not equal to true, so
        // polling simply goes on.
        Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true, 20), "play never began");
        int[] moves = Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        // The list is flat, with four numbers to a move: two for the cell to start from and two
        // for the cell to end on. Eight numbers therefore make two drags, starting at index 0 and
        // 4.
        for (int i = 0; i < moves.Length; i += 4)
        {
            Drag(app, PipeDriver.Cell(app, moves[i], moves[i + 1]), PipeDriver.Cell(app, moves[i + 2], moves[i + 3]));
        }

        Assert.True(WaitFor(() => Text(app, "ToastText") == "Achievement unlocked: 50000 SCORE" && app.Find("Toast") is not null, 6), "no notice of the unlock");
        ClientRect toast = app.Find("Toast")!.Value;
        Assert.True(app.Screenshot("toast").InkShare(toast.X, toast.Y, toast.Width, toast.Height) > 0.05, "the notice is not drawn");

        Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 6), "no win panel");
        app.ClickObject("WinContinue");
        // Waiting for the panel to go as well keeps the next click from meeting it while it still
        // covers the list.
        Assert.True(WaitFor(() => app.Find("ListBack") is not null && app.Find("WinPanel") is null, 5), "the level list did not come back");
        ClickUntilScene(app, "ListBack", "MainMenu");
        ClickUntilScene(app, "AchievementsButton", "Achievements");

        // The total is part of the expected text, so adding or removing an achievement means
        // changing it here.
        Assert.Equal("1 of 108 unlocked", Text(app, "Summary"));
        ClientRect row = app.Find("50000 SCORE") ?? throw new Xunit.Sdk.XunitException("no row for the unlocked achievement");
        // The row named after the achievement must occupy the same rectangle as Row0, which means
        // the unlocked one is listed first.
        Assert.Equal(app.Find("Row0"), row);
        Picture shot = app.Screenshot("achievements");
        Assert.True(shot.InkShare(row.X, row.Y, row.Width, row.Height) > 0.05, "the unlocked row is not drawn");
        // Here the wait must run out: the test passes only if no notice appears during the whole
        // span.
        Assert.False(WaitFor(() => app.Find("Toast") is not null, 1), "the notice came again");
    }

    [WindowFact]
    public void Share_copies_to_the_clipboard_the_advert_and_a_sandbox_sale_pay_gems_into_the_bar_and_a_link_goes_to_the_opener()
    {
        string urls = Path.Combine(Path.GetTempPath(), $"quartet-urls-{Guid.NewGuid():N}.txt");
        try
        {
            using AppProcess app = AppProcess.Launch(environment: new Dictionary<string, string> { ["QUARTET_RECORD_URLS"] = urls });
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            app.Client.Ok(new { cmd = "set", key = "rateUrl", type = "string", value = "https://rate.example.org/quartet?from=desktop" });
            app.ClickObject("ExtrasButton");
            Assert.True(app.WaitForScene("Extras"), app.ToString());

            app.ClickObject("ShareText");
            // The expected text is read from the app, so rewording the sample does not break the
            // test.
            string text = Field(app, "ExtrasRoot", "ServicesTestScript", "SampleText")!.GetValue<string>();
            Assert.True(WaitFor(() => Clipboard(app) == text, 5), $"the clipboard holds \"{Clipboard(app)}\"");
            Assert.True(WaitFor(() => Text(app, "ToastText") == "Play This Game: copied to the clipboard", 3), "the copy is not announced");

            app.ClickObject("WatchAdvertExtras");
            Assert.True(WaitFor(() => Shown(app, "AdvertBox"), 3), "no advert");
            int first = int.Parse(Text(app, "AdvertCount")!, CultureInfo.InvariantCulture);
            Assert.True(WaitFor(() => int.Parse(Text(app, "AdvertCount") ?? "0", CultureInfo.InvariantCulture) < first, 3), "the advert does not count down");
            // The total must still be zero while the advert runs; the 100 gems are due only once
            // it has ended.
            Assert.Equal("0", Text(app, "GemCount"));
            Assert.True(WaitFor(() => !Shown(app, "AdvertBox"), 8), "the advert did not end");
            Assert.True(WaitFor(() => Text(app, "GemCount") == "100", 2), $"the bar shows {Text(app, "GemCount")} gems");
            Assert.Equal(100, app.Client.Ok(new { cmd = "get", key = "TotalGems", type = "int" })["value"]!.GetValue<int>());
            ClientRect gems = app.Find("GemCount")!.Value;
            Assert.True(app.Screenshot("gems").InkShare(gems.X, gems.Y, gems.Width, gems.Height) > 0.02, "the gem count is not drawn");

            // The sandbox store sells at once and logs the sale in the data folder.
            app.Client.Ok(new { cmd = "set", key = "storeSandbox", type = "string", value = "on" });
            app.ClickObject("GemButton");
            Assert.True(WaitFor(() => Shown(app, "BuyGEMS50"), 3), "the shop did not open");
            app.ClickObject("BuyGEMS50");
            // The 100 gems from the advert plus the 50 bought make 150, so this figure depends on
            // both steps.
            Assert.True(WaitFor(() => Text(app, "GemCount") == "150", 3), $"the bar shows {Text(app, "GemCount")} gems after a purchase");
            string[] sales = File.ReadAllLines(Path.Combine(app.DataDir, "purchases.jsonl"));
            // Single also proves that one click logged one sale, not two.
            Assert.Contains("\"product\":\"GEMS 50\"", Assert.Single(sales), StringComparison.Ordinal);
            app.ClickObject("CloseBuy");
            Assert.True(WaitFor(() => !Shown(app, "BuyGEMS50"), 3), "the shop did not close");

            app.ClickObject("RateMe");
            // The file is tested for existence first because reading a missing one throws, and for
            // length because it may be created before it is filled.
            Assert.True(WaitFor(() => File.Exists(urls) && File.ReadAllText(urls).Length > 0, 3), "nothing reached the opener");
            Assert.Equal(["https://rate.example.org/quartet?from=desktop"], File.ReadAllLines(urls));
        }
        finally
        {
            File.Delete(urls);
        }
    }

    /// <summary>Clicks a button that changes the scene, again if a click fell while the screen was still settling.</summary>
    private static void ClickUntilScene(AppProcess app, string button, string scene)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // If an earlier click took effect late, the button may already be gone. The click is
            // then skipped, but the wait below still gives the scene time to arrive.
            if (Shown(app, button))
            {
                app.ClickObject(button);
            }

            // Three attempts of four seconds each bound the waiting at about twelve seconds before
            // the failure below.
            if (app.WaitForScene(scene, TimeSpan.FromSeconds(4)))
            {
                return;
            }
        }

        Assert.Fail($"{button} did not lead to {scene}; still in {app.Scene()}:{Environment.NewLine}{app}");
    }

    /// <summary>Whether an object is on screen now; a destroyed one is not.</summary>
    private static bool Shown(AppProcess app, string name)
    {
        JsonObject reply = app.Client.Send(new { cmd = "find", name });
        // An object can be found and still have no rectangle; that counts as not shown.
        return reply["ok"]!.GetValue<bool>() && reply["rect"] is JsonArray;
    }

    private static string Clipboard(AppProcess app) => Tools.Run("xclip", ["-o"], TimeSpan.FromSeconds(5), app.Display).Output;

    private static string? Text(AppProcess app, string name)
    {
        JsonObject reply = app.Client.Send(new { cmd = "find", name });
        return reply["ok"]!.GetValue<bool>() ? reply["text"]?.GetValue<string>() : null;
    }




    /// <summary>
    /// Moves the pointer in small steps with the button held, so the app sees a drag and not a
    /// jump. The frames waited around the press and release let it take in each one before the
    /// pointer does anything else.
    /// </summary>
    private static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to)
    {
        app.MoveTo(from.X, from.Y);
        Xdotool(app, "mousedown", "1");
        app.WaitFrames(2);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            // Multiplying before dividing keeps short distances from rounding away: over 5 pixels,
            // step 6 gives 30 / 12 = 2, where 5 / 12 would always be 0. Step 12 lands exactly on
            // the target.
            app.MoveTo(from.X + ((to.X - from.X) * i / steps), from.Y + ((to.Y - from.Y) * i / steps));
        }

        app.WaitFrames(2);
        Xdotool(app, "mouseup", "1");
        app.WaitFrames(2);
    }


}
