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
        var loops = new List<Vector2[]>();
        foreach (string tag in (string[])["Ground1", "Ground2", "Ground3"])
        {
            SceneObject? o = scene.FindWithTag(tag);
            PolygonCollider2D? c = o?.GetComponent<PolygonCollider2D>();
            if (c is null || c.Points.Length < 3)
            {
                continue;
            }

            Matrix4x4 m = o!.Transform.WorldMatrix;
            var world = new Vector2[c.Points.Length];
            for (int i = 0; i < world.Length; i++)
            {
                Vector3 w = Vector3.Transform(new Vector3(c.Points[i] + c.Offset, 0f), m);
                world[i] = new Vector2(w.X, w.Y);
            }

            loops.Add(world);
        }

        GroundPiece piece = Current;
        Vector3 a = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint - 2]);
        Vector3 b = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint + 2]);
        var cam = scene.MainCamera!;
        float half = cam.OrthographicSize * cam.Aspect;
        float x = cam.Transform.Position.X;
        return new LabSetup(Ball.Transform.Position, GameManager.For(_host.Scene)!.windForce, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), loops, x - half, x + half, cam.Transform.Position.Y - (3f * cam.OrthographicSize), piece.Lip());
    }

    public GroundPiece Current => Grounds.currentGround == 1
        ? _host.Scene.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!
        : _host.Scene.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;

    public bool WaitUntilReady(float seconds = 40f) =>
        _host.RunUntil(() => Ball.canDrag && Ball.canHit && !Follow.isMoving, seconds);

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
