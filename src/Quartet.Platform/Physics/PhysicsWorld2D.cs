using System.Numerics;
using Quartet.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherVertices = nkast.Aether.Physics2D.Common.Vertices;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quartet.Platform.Physics;

/// <summary>
/// The 2D physics of a scene. Every active 2D collider of the scene becomes a body: a moving one when
/// its object has a <see cref="Rigidbody2D"/>, else a fixed one (a polygon collider becomes a closed
/// chain of edges). The world steps at a fixed rate on the game clock, so the same shot plays out the
/// same at any frame rate, and a pause freezes it. Put it on the first object of the scene so its step
/// runs before the other frame steps.
/// </summary>
public sealed class PhysicsWorld2D : Component
{
    private const float MinEdge = 0.005f;

    private readonly List<Collider2D> _found = new();
    private readonly List<PhysicsEntry> _entries = new();
    private readonly Dictionary<Collider2D, PhysicsEntry> _byCollider = new();
    private AetherWorld _world = null!;
    private double _accumulator;
    private int _sceneVersion = -1;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Seconds of game time per physics step.</summary>
    public float StepSeconds { get; set; } = 1f / 60f;

    /// <summary>Steps taken at most in one frame; a longer stall is dropped rather than raced through.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public long StepCount { get; private set; }

    /// <summary>Bodies built or rebuilt so far (a shape that keeps being rebuilt shows here).</summary>
    internal long BodyBuilds { get; set; }

    /// <summary>Raised before each physics step with its length: the place for forces that act per step.</summary>
    public event Action<float>? BeforeStep;

    public static PhysicsWorld2D? Of(Scene scene) => scene.FindComponent<PhysicsWorld2D>();

    protected internal override void Awake() => _world = new AetherWorld(new SmallBroadPhase()) { Gravity = new AetherVector2(Gravity.X, Gravity.Y) };

    protected internal override void Update()
    {
        _accumulator += Clock.DeltaTime;
        int steps = 0;
        while (_accumulator + 1e-6 >= StepSeconds && steps < MaxStepsPerFrame)
        {
            Step();
            _accumulator -= StepSeconds;
            steps++;
        }

        if (steps == MaxStepsPerFrame && _accumulator > StepSeconds)
        {
            _accumulator = 0;
        }
    }

    /// <summary>One physics step now, whatever the clock says.</summary>
    public void Step()
    {
        Sync();
        BeforeStep?.Invoke(StepSeconds);
        _world.Gravity = new AetherVector2(Gravity.X, Gravity.Y);
        for (int i = 0; i < _entries.Count; i++)
        {
            PhysicsEntry e = _entries[i];
            if (e.Rigidbody is { Body: { } body } rb && body.Enabled)
            {
                Vector2 f = rb.TakeForce();
                if (f != Vector2.Zero)
                {
                    body.ApplyForce(new AetherVector2(f.X, f.Y));
                }
            }
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].BeforeStep();
        }

        _world.Step(StepSeconds);
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].WriteBack();
        }

        StepCount++;
    }

    /// <summary>Builds (or rebuilds) the body of one collider now; false when its shape cannot be made.</summary>
    public bool Refresh(Collider2D collider)
    {
        if (!_byCollider.TryGetValue(collider, out PhysicsEntry? entry))
        {
            entry = Add(collider);
        }

        entry.ShapeKey = null;
        return entry.Sync(this);
    }

    /// <summary>Whether a circle overlaps any collider on the layers of the mask.</summary>
    public bool OverlapCircle(Vector2 center, float radius, int layerMask)
    {
        Sync();
        for (int i = 0; i < _entries.Count; i++)
        {
            PhysicsEntry e = _entries[i];
            if (e.Live && (layerMask & (1 << e.Collider.SceneObject.Layer)) != 0 && e.DistanceTo(center) <= radius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the segment from a to b touches any collider on the layers of the mask.</summary>
    public bool LineTest(Vector2 a, Vector2 b, int layerMask) => LineTestFirst(a, b, layerMask) is not null;

    public Collider2D? LineTestFirst(Vector2 a, Vector2 b, int layerMask)
    {
        Sync();
        for (int i = 0; i < _entries.Count; i++)
        {
            PhysicsEntry e = _entries[i];
            if (e.Live && (layerMask & (1 << e.Collider.SceneObject.Layer)) != 0 && e.TouchesSegment(a, b))
            {
                return e.Collider;
            }
        }

        return null;
    }

    protected internal override void OnDestroy()
    {
        _world.Clear();
        _entries.Clear();
        _byCollider.Clear();
    }

    internal AetherBody CreateBody(Vector2 position, float angle, bool moving) =>
        _world.CreateBody(new AetherVector2(position.X, position.Y), angle, moving ? AetherBodyType.Dynamic : AetherBodyType.Static);

    internal void RemoveBody(AetherBody body) => _world.Remove(body);

    /// <summary>The points as a closed chain without repeated points; null when too few are left or one is not a number.</summary>
    internal static AetherVertices? Loop(Vector2[] points)
    {
        var v = new AetherVertices(points.Length);
        foreach (Vector2 p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return null;
            }

            if (v.Count == 0 || Vector2.Distance(p, new Vector2(v[^1].X, v[^1].Y)) > MinEdge)
            {
                v.Add(new AetherVector2(p.X, p.Y));
            }
        }

        while (v.Count > 1 && Vector2.Distance(new Vector2(v[0].X, v[0].Y), new Vector2(v[^1].X, v[^1].Y)) <= MinEdge)
        {
            v.RemoveAt(v.Count - 1);
        }

        return v.Count >= 3 ? v : null;
    }

    private void Sync()
    {
        Scene scene = SceneObject.Scene;
        if (scene.Version != _sceneVersion)
        {
            _sceneVersion = scene.Version;
            scene.FindComponents(_found);
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                PhysicsEntry e = _entries[i];
                if (e.Collider.IsDestroyed)
                {
                    e.Remove(this);
                    _entries.RemoveAt(i);
                    _byCollider.Remove(e.Collider);
                }
            }

            foreach (Collider2D c in _found)
            {
                if (!_byCollider.ContainsKey(c))
                {
                    Add(c);
                }
            }
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Sync(this);
        }
    }

    private PhysicsEntry Add(Collider2D collider)
    {
        var entry = new PhysicsEntry(collider);
        _entries.Add(entry);
        _byCollider.Add(collider, entry);
        return entry;
    }
}
