/*
 * Draws one row per entry of LocalBests.Games and hands the space left below to an
 * IOnlineBoardView. The running y sets where the online part begins, so more games shrink that
 * area. The scores are read once during Build, so these rows don't follow a later change.
 */
using System.Globalization;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The best score of each game on this computer, and below it the online board when there is one.</summary>
public static class LeaderboardsScene
{
    /// <summary>
    /// Taken from DesktopGameServices so that both use one name.
    /// </summary>
    public const string Name = DesktopGameServices.LeaderboardsScene;

    public static void Build(Scene scene)
    {
        ShellParts.AddCamera(scene, "backdropMenu");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;

        SceneObject root = scene.Create("LeaderboardsRoot");
        UiKit.Label(scene, "Title", root, new RectF(90, 40, UiKit.Width - 180, 72), "Leaderboards", 50, UiKit.Gold, bold: true);
        UiKit.IconButton(scene, "Back", root, new RectF(24, 40, 72, 72), "iconBack", panels.MoveToMainMenu);
        UiKit.Label(scene, "LocalCaption", root, new RectF(0, 130, UiKit.Width, 36), "Best on this computer", 28, UiKit.Text, bold: true);

        LocalBests? bests = scene.Engine.Services.Get<LocalBests>();
        float y = 180;
        foreach (var game in LocalBests.Games)
        {
            UiPanel row = UiKit.Panel(scene, "Best" + game.Scene, root, new RectF(40, y, UiKit.Width - 80, 64), "panel", 24, new Rgba(255, 255, 255, 50));
            UiKit.Label(scene, "Game", row.SceneObject, new RectF(24, 14, 240, 36), game.Title, 28, UiKit.Text, TextAlign.Left);
            // A missing LocalBests service shows as 0.
            int best = bests?.Best(game.Scene) ?? 0;
            UiKit.Label(scene, "Score", row.SceneObject, new RectF(220, 12, 216, 40), best.ToString(CultureInfo.InvariantCulture), 32, UiKit.Gold, TextAlign.Right, bold: true);
            y += 76;
        }

        UiKit.Label(scene, "OnlineCaption", root, new RectF(0, y + 20, UiKit.Width, 36), "Online", 28, UiKit.Text, bold: true);
        // Starts 66 below the final y and ends 30 above the bottom for any number of rows: (y +
        // 66) + (Height - y - 96) = Height - 30.
        var area = new RectF(40, y + 66, UiKit.Width - 80, UiKit.Height - y - 96);
        // A registered view wins; otherwise the link is used, but only if the engine knows the
        // Online scene its button loads. With neither, the text below is shown.
        IOnlineBoardView? online = scene.Engine.Services.Get<IOnlineBoardView>()
            ?? (scene.Engine.Scenes.Contains(OnlineScene.Name) ? new OnlineBoardLink() : null);
        if (online is not null)
        {
            online.Build(scene, root, area);
        }
        else
        {
            UiLabel none = UiKit.Label(scene, "OnlineNone", root, new RectF(area.X, area.Y, area.Width, 80), "The online score board is not available in this build.", 24, UiKit.SoftText);
            none.Wrap = true;
        }
    }
}
