using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>The Online screen in the real window, against a real score board started by the test.</summary>
[Collection(WindowCollection.Name)]
public sealed class OnlineWindowTests
{
    [WindowFact]
    public void The_online_screen_posts_typed_entries_and_shows_the_record_fetched_back()
    {
        using ScoreBoardProcess board = ScoreBoardProcess.Start();
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        Store(app, "score", "4321");
        Store(app, "level", "6");
        Store(app, "scoreBoardAddress", board.Address.ToString());

        OpenOnline(app);
        Assert.True(WaitFor(() => Text(app, "Top1").Contains("No scores", StringComparison.Ordinal), 10), Text(app, "Top1"));

        // Real typing: xdotool sends key events, the window turns them into text.
        app.ClickObject("NameField");
        Type(app, "Ann Lee");
        app.ClickObject("EmailField");
        Type(app, "ann@example.com");
        app.ClickObject("PostScore");

        Assert.True(WaitFor(() => Text(app, "Record").Contains("Ann Lee", StringComparison.Ordinal), 15), $"{Text(app, "Status")} / {Text(app, "Record")}");
        Assert.Equal("On the board: Ann Lee — 4321 (level 6)", Text(app, "Record"));
        Assert.True(WaitFor(() => Text(app, "Top1").StartsWith("1. Ann Lee — 4321", StringComparison.Ordinal), 10), Text(app, "Top1"));
        app.WaitStill();
        Picture shot = app.Screenshot("online");
        ClientRect record = app.Find("Record")!.Value;
        Assert.True(shot.InkShare(record.X, record.Y, record.Width, record.Height) > 0.02, "the record line is not drawn");

        // The board has it too, under the id the app keeps.
        string id = app.Client.Ok(new { cmd = "get", key = "scoreBoardPlayerId", type = "string" })["value"]!.GetValue<string>();
        using var http = new HttpClient { BaseAddress = board.Address };
        string[] f = http.GetStringAsync($"scores/list?playerId={id}").Result.Split('|');
        Assert.Equal(("ann@example.com", "Ann Lee", "4321", "6", id), (f[1], f[2], f[4], f[5], f[6]));

        // The leaderboards screen shows the same board below the local bests.
        app.PressKey("Escape");
        Assert.True(app.WaitForScene("MainMenu"), $"still in {app.Scene()}");
        app.ClickObject("LeaderboardsButton");
        Assert.True(app.WaitForScene("Leaderboards"), $"still in {app.Scene()}");
        Assert.True(WaitFor(() => Text(app, "OnlineTop1").StartsWith("1. Ann Lee — 4321", StringComparison.Ordinal), 10), Text(app, "OnlineTop1"));
    }

    [WindowFact]
    public void An_unreachable_board_gets_a_clear_message_and_the_screen_stays_usable()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        Store(app, "scoreBoardAddress", "http://127.0.0.1:9/");
        Store(app, "scoreBoardName", "Ann");
        Store(app, "scoreBoardEmail", "ann@example.com");
        OpenOnline(app);
        app.ClickObject("PostScore");
        Assert.True(WaitFor(() => Text(app, "Status") == "No score board at 127.0.0.1:9 — start one or change the address", 15), Text(app, "Status"));
        app.PressKey("Escape");
        Assert.True(app.WaitForScene("MainMenu"), $"still in {app.Scene()}");
    }

    // On a busy machine a click in the menu's first moments was seen to go unanswered now and then;
    // a second click, as a player would give, must then open the screen.
    private static void OpenOnline(AppProcess app)
    {
        app.ClickObject("Online");
        if (!app.WaitForScene("Online", TimeSpan.FromSeconds(5)))
        {
            app.ClickObject("Online");
            Assert.True(app.WaitForScene("Online"), $"still in {app.Scene()}{Environment.NewLine}{app}");
        }
    }

    private static string Text(AppProcess app, string obj) =>
        app.Client.Ok(new { cmd = "field", @object = obj, component = "UiLabel", field = "Text" })["value"]?.GetValue<string>() ?? "";

    private static void Type(AppProcess app, string text)
    {
        var r = Tools.Run("xdotool", ["type", "--delay", "40", text], TimeSpan.FromSeconds(20), app.Display);
        Assert.True(r.ExitCode == 0, r.Output);
        app.WaitFrames(2);
    }
}
