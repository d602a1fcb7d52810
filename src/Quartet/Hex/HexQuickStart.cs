using System.Numerics;
using Quartet.Platform.Scenes;
using Quartet.Shell;

namespace Quartet.Hex;

/// <summary>
/// The hex game straight in play (the start notifications skipped, a long countdown), and, when
/// <see cref="keepTurning"/> is set, the tube turning every frame: for benchmarks and screenshots.
/// </summary>
public sealed class HexQuickStart : Component
{
    public bool keepTurning;
    public float degreesPerSecond = 40f;

    private Transform? _grid;
    private bool _started;

    protected override void Update()
    {
        Scene scene = Engine.CurrentScene;
        if (!_started)
        {
            _started = true;
            LevelManager? manager = scene.Find("LevelManager")?.GetComponent<LevelManager>();
            if (manager is not null)
            {
                manager.StopAllRoutines();
                scene.Find("UI")?.GetComponent<NotificationController>()?.ClearQueue();
                scene.Find("NotificationPanel")?.SetActive(false);
                manager.countdown = 3000f;
                TextCache.WarmTimes(manager.countdown);
                manager._paused = false;
                LevelManager._gameState = LevelManager.GameState.INGAME;
            }
        }

        if (!keepTurning)
        {
            return;
        }

        _grid ??= scene.Find("Grid")?.Transform;
        if (_grid is not null)
        {
            _grid.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Clock.DeltaTime * MathF.PI / 180f);
        }
    }
}
