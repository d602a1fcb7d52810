/*
 * Adds three icon buttons to the menu root, each running its action after the click sound. The
 * sound comes from the ShowPanels on the object named UI, which is looked up once, so that object
 * must exist before Add is called.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The main menu's small buttons to the achievements, the leaderboards and the extras.</summary>
public static class MetaMenuRow
{
    public static void Add(Scene scene, SceneObject root)
    {
        ServicesTestScript actions = root.AddComponent<ServicesTestScript>();
        ShowPanels? panels = scene.Find("UI")?.GetComponent<ShowPanels>();
        UiKit.IconButton(scene, "AchievementsButton", root, new RectF(16, 12, 60, 60), "iconTrophy", Click(panels, actions.ShowAchievement), UiKit.Gold);
        UiKit.IconButton(scene, "LeaderboardsButton", root, new RectF(396, 12, 60, 60), "iconStar", Click(panels, actions.ShowLeaderaBoard), UiKit.Gold);
        UiKit.IconButton(scene, "ExtrasButton", root, new RectF(464, 12, 60, 60), "iconGem", Click(panels, () => scene.Engine.LoadScene(ExtrasScene.Name)), UiKit.Gold);
    }

    /// <summary>
    /// Without panels the action still runs, only silently.
    /// </summary>
    private static Action Click(ShowPanels? panels, Action act) => () =>
    {
        panels?.PlayClick();
        act();
    };
}
