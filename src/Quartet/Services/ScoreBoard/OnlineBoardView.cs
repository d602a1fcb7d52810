using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Services.ScoreBoard;

/// <summary>The online board inside the leaderboards screen: the top of the board, fetched, and the way to the Online screen.</summary>
public sealed class OnlineBoardView : IOnlineBoardView
{
    public const int Rows = 6;

    public void Build(Scene scene, SceneObject parent, RectF area)
    {
        SceneObject o = scene.Create("OnlineBoard", parent);
        OnlineScreen view = o.AddComponent<OnlineScreen>();
        view.board = o.AddComponent<PostEmailIds>();
        view.topRows = new UiLabel[Rows];
        for (int i = 0; i < Rows; i++)
        {
            view.topRows[i] = UiKit.Label(scene, "OnlineTop" + (i + 1), o, new RectF(area.X + 10, area.Y + (i * 30), area.Width - 20, 30),
                i == 0 ? "Fetching the board…" : "", 22, UiKit.SoftText, TextAlign.Left);
        }

        // The same way to the Online screen as the plain link, below the rows.
        float y = Math.Min(area.Bottom - 80, area.Y + (Rows * 30) + 16);
        UiKit.Button(scene, "OpenOnlineBoard", o, new RectF(area.X + ((area.Width - 300) / 2), y, 300, 76), "Online board", () =>
        {
            scene.Find("UI")?.GetComponent<ShowPanels>()?.PlayClick();
            scene.Engine.LoadScene(OnlineScene.Name);
        }, UiKit.Secondary, "iconTrophy", 28);
    }
}
