using Quartet.Platform.Scenes;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>Skips the start notifications and lays out a full board: the bubble game in play for benchmarks and screenshots.</summary>
public sealed class BubbleQuickStart : Component
{
    public int level = 40;

    /// <summary>Keeps one shot in flight: each frame the flying bubble is put back on its way up.</summary>
    public bool keepFlying;

    private bool _started;

    protected override void Update()
    {
        BubbleManager? manager = Engine.CurrentScene.Find("Bubbles")?.GetComponent<BubbleManager>();
        if (manager is null)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            manager._levelNumber = level;
            manager.LoadNextLevel();
            manager.StopAllRoutines();
            Engine.CurrentScene.Find("UI")?.GetComponent<NotificationController>()?.ClearQueue();
            Engine.CurrentScene.Find("NotificationPanel")?.SetActive(false);
            manager._paused = false;
            BubbleManager._gameState = BubbleManager.GameState.INGAME;
            manager.SetAim(72f);
            if (!keepFlying)
            {
                Enabled = false;
            }

            return;
        }

        // The shot rises from the cannon and is sent back before it reaches the board.
        if (manager._shooter is { } shot)
        {
            if (!manager._fired)
            {
                manager.HandleTouchEnded(default);
            }
            else if (shot.Transform.Position.Y > -120f)
            {
                shot.Transform.Position = BubbleManager.GetShooterPosition();
            }
        }
    }
}
