using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd;

/// <summary>
/// A game's pictures are held only while it shows: its page comes as it opens, goes when it is
/// left, and comes back with the same pixels when it opens again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureGroupsWindowTests
{
    [WindowFact]
    public void Each_games_pictures_are_held_while_it_shows_let_go_on_leaving_and_drawn_alike_when_it_opens_again()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        app.WaitDrawn();
        JsonObject menu = app.Client.Ok(new { cmd = "stats" });
        Assert.Empty(Groups(menu));
        double menuMb = menu["pictures_mb"]!.GetValue<double>();

        Picture? firstList = null;
        foreach ((string scene, string group) in new[] { ("Game1", "pipes"), ("Game2", "hex"), ("Game3", "bubbles"), ("Game4", "golf"), ("MainMenu", ""), ("Game1", "pipes") })
        {
            app.Client.Ok(new { cmd = "load", scene });
            Assert.True(app.WaitForScene(scene), app.ToString());
            app.WaitDrawn(2);
            JsonObject stats = app.Client.Ok(new { cmd = "stats" });
            Assert.Equal(group.Length == 0 ? [] : [group], Groups(stats));
            Assert.Equal(scene, stats["open_scene"]!.GetValue<string>());
            Assert.True(stats["open_ms"]!.GetValue<double>() > 0, stats.ToJsonString());
            double mb = stats["pictures_mb"]!.GetValue<double>();
            Assert.True(group.Length == 0 ? mb == menuMb : mb > menuMb, $"{scene}: {mb} MB of pictures held, the menu {menuMb}");

            if (scene == "Game1")
            {
                // The pipe game's level list, drawn from its page: alike when the page has come back.
                Assert.True(app.WaitStill(), "the level list never came to rest");
                Picture list = app.Screenshot("list");
                Assert.True(list.DistinctColours() > 50, "the level list is not drawn");
                if (firstList is null)
                {
                    firstList = list;
                }
                else
                {
                    Assert.Equal(firstList.Rgb, list.Rgb);
                }
            }
        }

        // No picture was asked for from a group its scene does not name (its page would be brought back for it).
        string log = File.ReadAllText(Path.Combine(app.DataDir, "quartet.log"));
        Assert.Contains("scene Game1 shown", log);
        Assert.DoesNotContain("is brought back", log);
    }

    private static List<string> Groups(JsonObject stats) => stats["picture_groups"]!.AsArray().Select(g => g!.GetValue<string>()).ToList();
}
