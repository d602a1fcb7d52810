using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tools.Golf;

/// <summary>Plays the real golf scene on the headless host with the search bot: plans in the lab, strikes in the game.</summary>
public sealed class GolfAutoPlayer
{
    private readonly HeadlessHost _host;

    public GolfAutoPlayer(HeadlessHost host)
    {
        _host = host;
        GameManager settings = GameManager.For(host.Scene) ?? throw new InvalidOperationException("no golf scene");
        Lab = new GolfLab(settings, Ball.BallRadius, PhysicsWorld2D.Of(host.Scene)!.StepSeconds);
        Bot = new GolfBot(Lab);
    }

    public GolfLab Lab { get; }

    public GolfBot Bot { get; }

    public PlayerController Ball => _host.Scene.FindWithTag("Player")!.GetComponent<PlayerController>()!;

    public CameraFollow Follow => _host.Scene.MainCamera!.GetComponent<CameraFollow>()!;

    public GroundManager Grounds => _host.Scene.FindWithTag("GroundGenerator")!.GetComponent<GroundManager>()!;

    /// <summary>The current piece as the lab sees it: ground loops in world space, hole line, view edges.</summary>
    public LabSetup Setup()
    {
        Scene scene = _host.Scene;
        var cam = scene.MainCamera!;
        return From(Grounds.Outlines(), Grounds.HoleMarks(), Ball.Transform.Position, GameManager.For(scene)!.windForce, cam.Transform.Position, cam.OrthographicSize, cam.Aspect);
    }

    /// <summary>The lab's picture of a hole from what the game shows: ground outlines, hole marks, ball, wind, the view.</summary>
    public static LabSetup From(IReadOnlyList<Vector2[]> ground, Vector2[] holeMarks, Vector3 ball, float wind, Vector3 camera, float orthographicSize, float aspect)
    {
        float half = orthographicSize * aspect;
        var lip = new CupLip(holeMarks[2].X, holeMarks[3].X, holeMarks[2].Y);
        return new LabSetup(ball, wind, holeMarks[0], holeMarks[1], ground, camera.X - half, camera.X + half, camera.Y - (3f * orthographicSize), lip);
    }

    public GroundPiece Current => Grounds.currentGround == 1
        ? _host.Scene.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!
        : _host.Scene.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;

    public bool WaitUntilReady(float seconds = 40f) =>
        _host.RunUntil(() => Ball.canDrag && Ball.canHit && !Ball.leaving && !Follow.isMoving, seconds);

    /// <summary>
    /// Plays one hole: plans the fewest strokes, strikes the first, and plans again from wherever the
    /// ball stops, until the hole is done or the strokes are gone. Returns the fewest strokes planned
    /// at the start and the strokes played, or null when no plan was found.
    /// </summary>
    public (int Planned, int Played)? PlayHole(int maxStrokes)
    {
        if (!WaitUntilReady())
        {
            return null;
        }

        int pans = Follow.PanCount, planned = 0, played = 0;
        while (played < maxStrokes && Ball.hitcount > 0)
        {
            var plan = Bot.FindSink(Setup(), maxStrokes - played);
            if (plan is null)
            {
                return planned == 0 ? null : (planned, played);
            }

            if (planned == 0)
            {
                planned = plan.Value.Strokes;
            }

            Ball.Strike(plan.Value.First.Angle, plan.Value.First.Drag);
            played++;
            _host.RunUntil(() => Follow.PanCount > pans || (Ball.canDrag && Ball.canHit && !Follow.isMoving), 40f);
            if (Follow.PanCount > pans || Follow.isMoving)
            {
                _host.RunUntil(() => Follow.PanCount > pans, 20f);
                return (planned, played);
            }
        }

        return (planned, played);
    }
}
