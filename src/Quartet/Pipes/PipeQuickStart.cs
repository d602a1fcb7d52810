using Quartet.Platform.Scenes;

namespace Quartet.Pipes;

/// <summary>Opens a map straight away and skips the start notifications: the pipe game in play for benchmarks and screenshots.</summary>
public sealed class PipeQuickStart : Component
{
    public int map = 10;

    protected override void Update()
    {
        // Runs once, on the first frame step, after the board and the list have started.
        Enabled = false;
        GameView? board = Engine.CurrentScene.Find("Tiles")?.GetComponent<GameView>();
        if (board?.menu is null)
        {
            return;
        }

        board.menu.SceneObject.SetActive(false);
        board.CreateLevel(map);
        board.StopAllRoutines();
        Engine.CurrentScene.Find("UI")?.GetComponent<Shell.NotificationController>()?.ClearQueue();
        Engine.CurrentScene.Find("NotificationPanel")?.SetActive(false);
        board._paused = false;
        GameView._gameStatePipewise = GameStatePipewise.INGAME;
    }
}
