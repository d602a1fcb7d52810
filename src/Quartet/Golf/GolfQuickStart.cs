using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>
/// Golf in play at once, striking the same shot whenever the ball comes to rest: the ball is nearly
/// always flying (benchmarks, screenshots); without <see cref="strikes"/> it waits for a stroke.
/// </summary>
public sealed class GolfQuickStart : Component
{
    public bool strikes = true;

    // Straight up: the ball lands back on the start pad, which holds it, so it never leaves the view.
    public float angle = 90f;
    public float drag = 2.6f;
    private bool _started;

    protected override void Update()
    {
        GameManager? gm = GameManager.For(SceneObject.Scene);
        PlayerController? ball = PlayerController.Of(Engine.CurrentScene.FindWithTag("Player"));
        if (gm is null || ball is null)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            Engine.CurrentScene.Find("StartPanel")?.SetActive(false);
            Engine.CurrentScene.Find("PanelTint")?.SetActive(false);
            gm.StartGame();
            return;
        }

        // Endless strokes, so the run never ends on a game over.
        if (ball.hitcount < 3)
        {
            ball.hitcount = 5;
        }

        if (strikes && ball.Enabled && ball.canDrag && ball.canHit)
        {
            ball.Strike(angle, drag);
        }
    }
}
