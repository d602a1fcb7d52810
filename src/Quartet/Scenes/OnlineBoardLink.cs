using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The online part of the leaderboards: the way to the Online screen, which posts and fetches the board.</summary>
public sealed class OnlineBoardLink : IOnlineBoardView
{
    public void Build(Scene scene, SceneObject parent, RectF area)
    {
        UiLabel line = UiKit.Label(scene, "OnlineLine", parent, new RectF(area.X, area.Y, area.Width, 64),
            "Post your best and see the top of the online board.", 24, UiKit.SoftText);
        line.Wrap = true;
        UiKit.Button(scene, "OpenOnlineBoard", parent, new RectF(area.X + ((area.Width - 300) / 2), area.Y + 80, 300, 76), "Online board", () =>
        {
            scene.Find("UI")?.GetComponent<ShowPanels>()?.PlayClick();
            scene.Engine.LoadScene(OnlineScene.Name);
        }, UiKit.Secondary, "iconTrophy", 28);
    }
}
