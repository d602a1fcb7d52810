/*
 * Lays out the Extras screen and wires its buttons to two components: ShowPanels, which comes with
 * the shared UI object, and a ServicesTestScript made here for the service actions. A table pairs
 * each button's text with its action, and a loop turns it into a column. The gem button is bound
 * to ShowBuyPanel on the same ShowPanels whose buyPanel is set at the end of Build.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The meta buttons in one place: scores, sharing, links, the gem shop and the advert.</summary>
public static class ExtrasScene
{
    public const string Name = "Extras";

    public static void Build(Scene scene)
    {
        ShellParts.AddCamera(scene, "backdropMenu");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;

        SceneObject root = scene.Create("ExtrasRoot");
        ServicesTestScript actions = root.AddComponent<ServicesTestScript>();
        UiKit.Label(scene, "Title", root, new RectF(90, 40, UiKit.Width - 180, 72), "Extras", 50, UiKit.Gold, bold: true);
        UiKit.IconButton(scene, "Back", root, new RectF(24, 40, 72, 72), "iconBack", panels.MoveToMainMenu);
        UiKit.IconButton(scene, "GemButton", root, new RectF(444, 40, 72, 72), "iconGem", panels.ShowBuyPanel, UiKit.Gold);
        UiLabel gems = UiKit.Label(scene, "GemCount", root, new RectF(400, 114, 130, 30), "0", 26, UiKit.Gold, bold: true);
        // The label is handed over in the set-up callback because GemCounter writes the total as
        // soon as it is enabled.
        gems.SceneObject.AddComponent<GemCounter>(c => c.label = gems);

        var buttons = new (string Id, string Text, Action Act, string? Icon, Rgba Color)[]
        {
            ("ShowAchievement", "Achievements", actions.ShowAchievement, "iconTrophy", UiKit.Primary),
            ("ShowLeaderaBoard", "Leaderboards", actions.ShowLeaderaBoard, "iconStar", UiKit.Primary),
            ("ShareText", "Share a message", actions.ShareText, "iconShare", UiKit.Secondary),
            ("ShareURL", "Share the link", actions.ShareURL, "iconShare", UiKit.Secondary),
            ("RateMe", "Rate Quartet", actions.RateMe, "iconStar", UiKit.Gold),
            ("MoreGames", "More games", actions.MoreGames, "iconPlay", UiKit.Gold),
            ("OpenFbURL", "Our community page", actions.OpenFbURL, "iconInfo", UiKit.Gold),
            ("WatchAdvertExtras", "Watch an advert +100", actions.ShowRewardedAdToEarnCoins, "iconGem", UiKit.Warm),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy made inside the loop body gives each click handler its own entry; capturing i
            // would leave them all reading the final index, past the end of the array.
            var b = buttons[i];
            UiKit.Button(scene, b.Id, root, new RectF(70, 170 + (i * 90), UiKit.Width - 140, 76), b.Text, () =>
            {
                panels.PlayClick();
                b.Act();
            }, b.Color, b.Icon, 28);
        }

        panels.optionsTint = UiKit.Tint(scene, null);
        // No bought callback is given, so after a booster purchase here the panel just updates its
        // status line.
        panels.buyPanel = GemShopPanel.Build(scene, panels.HideBuyPanel, null, BoosterShop.Ruby, BoosterShop.Diamond);
    }
}
