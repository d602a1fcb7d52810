/*
 * Start places the camera and stores the view width in the golf manager for the ground to use.
 * Move relies on that width and on start: it works out the sideways shift and runs CRMoving, which
 * pans across, then vertically, and finally lets the ball be hit again.
 */
using System.Collections;
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Makes every ground piece one view wide and pans the view to each new piece after a hole.</summary>
public sealed class CameraFollow : Component
{
    public GroundManager? groundManager;
    public Camera? cam;
    public Vector3 start;
    public SceneObject? player;
    public bool isMoving;
    public float height;
    public float width;

    /// <summary>Pans completed (for the displays and tests).</summary>
    public int PanCount { get; private set; }

    protected override void Start()
    {
        player = Engine.CurrentScene.FindWithTag("Player");
        cam = GetComponent<Camera>();
        GameManager? s = GameManager.For(SceneObject.Scene);
        if (cam is null || s is null)
        {
            return;
        }

        float x = Engine.CurrentScene.FindWithTag("Ground2")?.Transform.Position.X ?? 0f;
        Transform.Position = new Vector3(x, (cam.OrthographicSize * 0.5f) + (s.len / 2), Transform.Position.Z);
        start = Transform.Position;
        height = 2f * cam.OrthographicSize;
        width = height * cam.Aspect;
        s.width = width;
    }

    /// <summary>Pans right so the ball ends half a start pad from the view's left edge, then to the new piece's height.</summary>
    public void Move()
    {
        GameManager? s = GameManager.For(SceneObject.Scene);
        float ballX = player?.Transform.Position.X ?? Transform.Position.X;
        // With width 20, a start pad of 5 and the ball 6 right of the camera, the shift is 10 + 6
        // - 2.5 = 13.5, leaving the ball 2.5 from the left edge.
        float cal = (width * 0.5f) + (ballX - Transform.Position.X) - ((s?.startPointSize ?? 0f) * 0.5f);
        StartRoutine(CRMoving(s?.smoothTime ?? 0f, cal));
    }

    public IEnumerator CRMoving(float moveTime, float cal)
    {
        isMoving = true;
        double t0 = Clock.Time;
        while (Clock.Time - t0 < moveTime)
        {
            isMoving = true;
            // Interpolates from the fixed start, not the current position, so the pan runs at
            // constant speed whatever the frame rate.
            Transform.Position = Vector3.Lerp(start, start + new Vector3(cal, 0, 0), (float)((Clock.Time - t0) / moveTime));
            yield return null;
        }

        GroundManager? gm = groundManager;
        float distance = GameManager.For(SceneObject.Scene)?.distanceBottoCam ?? 0f;
        // Without a ground manager the target is the present height, so the vertical loop ends at
        // once.
        float targetY = gm is null ? Transform.Position.Y : gm.GetCenterY(gm.currentGround) + distance;
        while (true)
        {
            Vector3 p = Transform.Position;
            // Exact comparison works because the last step assigns targetY itself instead of
            // adding a difference.
            if (p.Y == targetY)
            {
                break;
            }

            float maxStep = 30f * Clock.DeltaTime;
            float dy = targetY - p.Y;
            Transform.Position = new Vector3(p.X, MathF.Abs(dy) <= maxStep ? targetY : p.Y + (MathF.Sign(dy) * maxStep), p.Z);
            yield return null;
        }

        isMoving = false;
        // The next pan interpolates from here, so this must hold the final position before another
        // Move.
        start = Transform.Position;
        PanCount++;
        PlayerController? ball = PlayerController.Of(player);
        if (ball is not null)
        {
            ball.canHit = true;
        }
    }
}
