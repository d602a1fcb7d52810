/*
 * Tries golf strikes in a private headless physics world holding one ball and up to three ground
 * outlines. Shoot loads the ground, lays the ball at the start, lets it settle, applies the strike
 * and steps until the ball leaves the view, stops moving or runs out of time. Every step first
 * calls OnStep, which applies wind, rolling and cup forces from the current setup. World, ball and
 * contact fields are shared by all shots, so shots must run one after another.
 */
using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tools.Golf;

/// <summary>
/// A physics world of its own where shots are tried: the same solver, ground chains, ball body and
/// per-step forces as the game, stepped directly without frames.
/// </summary>
public sealed class GolfLab
{
    private readonly PhysicsWorld2D _world;
    private readonly SceneObject _ball;
    private readonly Rigidbody2D _rb;
    private readonly List<PolygonCollider2D> _ground = new();
    private readonly Scene _scene;
    private readonly int _groundMask;
    private readonly int _playerMask;
    private LabSetup? _setup;
    /// <summary>
    /// Step count at the latest strike; −1 until the first one, so contacts before it are ignored.
    /// </summary>
    private long _shotStart = -1;
    private int _firstTouch = -1;
    /// <summary>
    /// Meaningful only while _firstTouch is not −1, since a shot without contact leaves the earlier
    /// value here.
    /// </summary>
    private Vector2 _touchNormal;

    public GolfLab(GameManager settings, float ballRadius, float stepSeconds = 1f / 60f, float mass = 1f, float angularDamping = 1f)
    {
        Settings = settings;
        BallRadius = ballRadius;
        var host = new HeadlessHost();
        _scene = host.Engine.CurrentScene;
        _world = _scene.Create("Physics").AddComponent<PhysicsWorld2D>();
        _world.StepSeconds = stepSeconds;
        int groundLayer = Layers.NameToLayer("Ground"), playerLayer = Layers.NameToLayer("Player");
        _groundMask = 1 << groundLayer;
        _playerMask = 1 << playerLayer;
        for (int i = 0; i < 3; i++)
        {
            SceneObject g = _scene.Create("Ground" + i);
            g.Layer = groundLayer;
            _ground.Add(g.AddComponent<PolygonCollider2D>());
        }

        _ball = _scene.Create("Ball");
        _ball.Layer = playerLayer;
        CircleCollider2D circle = _ball.AddComponent<CircleCollider2D>();
        circle.Radius = ballRadius;
        circle.SharedMaterial = new PhysicsMaterial2D { Friction = settings.friction, Bounciness = settings.bounciness };
        _rb = _ball.AddComponent<Rigidbody2D>();
        _rb.Mass = mass;
        _rb.AngularDamping = angularDamping;
        _world.BeforeStep += OnStep;
        _rb.Touched += _ =>
        {
            if (_firstTouch < 0 && _shotStart >= 0)
            {
                _firstTouch = (int)(_world.StepCount - _shotStart);
                _touchNormal = _rb.SupportNormal;
            }
        };
    }

    public GameManager Settings { get; }

    public float BallRadius { get; }

    public float RollingResistance { get; set; } = 1.2f;

    public float RollingDrag { get; set; } = 0.5f;

    /// <summary>
    /// Caps the strike's force and also ends the drag grid that GolfBot searches.
    /// </summary>
    public float MaxDrag { get; set; } = 5f;

    /// <summary>
    /// Includes settling steps, which the step count in a LabShot leaves out.
    /// </summary>
    public long Steps => _world.StepCount;

    public float StepSeconds => _world.StepSeconds;

    public void SetGround(LabSetup setup)
    {
        // GolfBot's copies of a setup share one ground list, so only start, wind and the like
        // change and the colliders stay. A list edited in place would go unnoticed; changed ground
        // needs a new list.
        if (_setup is not null && ReferenceEquals(_setup.Ground, setup.Ground))
        {
            _setup = setup;
            return;
        }

        _setup = setup;
        for (int i = 0; i < _ground.Count; i++)
        {
            PolygonCollider2D c = _ground[i];
            c.Points = i < setup.Ground.Count ? setup.Ground[i] : [];
            // Switches off colliders this hole doesn't need, so outlines from an earlier hole
            // cannot stop the ball.
            c.SceneObject.SetActive(i < setup.Ground.Count);
            if (i < setup.Ground.Count)
            {
                _world.Refresh(c);
            }
        }
    }

    /// <summary>The force a strike adds for one step.</summary>
    public Vector2 StrikeForce(BotShot shot)
    {
        // With MaxDrag 5, angle 90 and drag 7 give roughly (0, 5 × force).
        float rad = shot.Angle * MathF.PI / 180f;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (Settings.force * MathF.Min(shot.Drag, MaxDrag));
    }

    /// <summary>Lays the ball down at the start, lets it settle as it would in the game, strikes and follows it to rest.</summary>
    public LabShot Shoot(LabSetup setup, BotShot shot, float maxSeconds = 10f)
    {
        SetGround(setup);
        _ball.Transform.Position = setup.Start;
        _rb.Halt();
        for (int i = 0; i < 90 && !_rb.IsSleeping; i++)
        {
            _world.Step();
        }

        _rb.AddForce(StrikeForce(shot));
        long first = _world.StepCount;
        // Set after settling, so contacts made while the ball was laid down don't count as the
        // shot's first touch.
        _shotStart = first;
        _firstTouch = -1;
        int maxSteps = (int)(maxSeconds / _world.StepSeconds);
        // A checkRate of 0.1 s at 1/60 s steps samples every 6 steps; the minimum of 1 keeps the
        // modulo below from dividing by zero.
        int sample = Math.Max(1, (int)MathF.Round(Settings.checkRate / _world.StepSeconds));
        Vector3 last = _ball.Transform.Position;
        for (int i = 1; i <= maxSteps; i++)
        {
            _world.Step();
            Vector3 p = _ball.Transform.Position;
            if (p.X <= setup.LeftX || p.X >= setup.RightX || p.Y < setup.FloorY)
            {
                return new LabShot(p, false, true, i, _firstTouch, _touchNormal);
            }

            if (i % sample == 0)
            {
                // The first sample only stores a position: with 6 steps per sample, the earliest
                // rest is found at step 12.
                if (i > sample && Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(last.X, last.Y)) < 0.0008f)
                {
                    return Rest(setup, p, (int)(_world.StepCount - first));
                }

                last = p;
            }
        }

        // Time ran out: the ball counts as at rest here even if it still moves.
        return Rest(setup, _ball.Transform.Position, maxSteps);
    }

    /// <summary>
    /// The hole is tested only at the final position, so a ball that merely rolls across the line
    /// is not in.
    /// </summary>
    private LabShot Rest(LabSetup setup, Vector3 p, int steps) =>
        new(p, _world.LineTest(setup.HoleA, setup.HoleB, _playerMask), false, steps, _firstTouch, _touchNormal);

    private void OnStep(float dt)
    {
        Vector3 p = _ball.Transform.Position;
        var foot = new Vector2(p.X, p.Y - BallRadius);
        BallForces.Apply(_world, _rb, foot, Settings.checkGroundRadius, _groundMask, _setup?.Wind ?? 0f, RollingResistance, RollingDrag, dt, _setup?.Lip ?? CupLip.None, BallRadius);
    }
}
