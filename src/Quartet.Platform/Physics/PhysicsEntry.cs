using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Quartet.Platform.Physics;

/// <summary>
/// One collider's body in the physics world. Fixed shapes are baked into world space (a moved fixed
/// object is rebuilt, which happens rarely); moving bodies carry their shape and follow the transform.
/// </summary>
internal sealed class PhysicsEntry(Collider2D collider)
{
    private Vector2[] _worldPoints = [];
    private int _pointCount;
    private Matrix4x4 _bakedMatrix;
    private Vector3 _written;
    private float _writtenAngle;
    private float _radius;
    private float _friction = float.NaN;
    private float _bounciness = float.NaN;
    private AetherFixture? _fixture;

    public Collider2D Collider { get; } = collider;

    public Rigidbody2D? Rigidbody { get; private set; }

    public AetherBody? Body { get; private set; }

    /// <summary>The shape the body was built from (a point list, or null to force a rebuild).</summary>
    public object? ShapeKey { get; set; }

    public bool Live { get; private set; }

    public bool Sync(PhysicsWorld2D world)
    {
        Rigidbody2D? rb = Collider.SceneObject.GetComponent<Rigidbody2D>();
        bool active = Collider.IsActiveAndEnabled;
        bool moving = rb is not null && rb.IsActiveAndEnabled;
        Matrix4x4 m = Collider.Transform.WorldMatrix;
        // A shape that could not be made is tried again only once it changes.
        bool rebuild = ShapeKey is null || moving != (Rigidbody is not null) || !SameShape(m, moving);
        if (rebuild && !Build(world, rb, moving, m))
        {
            return false;
        }

        if (Body is null)
        {
            return false;
        }

        Body.Enabled = active;
        Live = active;
        if (moving)
        {
            FollowTransform(rb!);
        }

        PhysicsMaterial2D? material = Collider.SharedMaterial;
        float friction = material?.Friction ?? 0.4f, bounciness = material?.Bounciness ?? 0f;
        if (_fixture is not null && (friction != _friction || bounciness != _bounciness))
        {
            _fixture.Friction = friction;
            _fixture.Restitution = bounciness;
            _friction = friction;
            _bounciness = bounciness;
        }

        return true;
    }

    public void WriteBack()
    {
        if (Rigidbody is null || Body is null || !Live)
        {
            return;
        }

        Vector3 p = Collider.Transform.Position;
        AetherVector2 b = Body.Position;
        Vector2 offset = Collider.Offset;
        _written = new Vector3(b.X - offset.X, b.Y - offset.Y, p.Z);
        _writtenAngle = Body.Rotation;
        Collider.Transform.Position = _written;
        Collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _writtenAngle);
    }

    public void Remove(PhysicsWorld2D world)
    {
        if (Body is not null)
        {
            world.RemoveBody(Body);
            Body = null;
        }

        if (Rigidbody is not null)
        {
            Rigidbody.Body = null;
        }

        Live = false;
    }

    /// <summary>Distance from a world point to the shape; 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        if (Rigidbody is not null && Body is not null)
        {
            Vector2 c = new(Body.Position.X, Body.Position.Y);
            return MathF.Max(0f, Vector2.Distance(c, p) - _radius);
        }

        if (_pointCount < 2)
        {
            return float.PositiveInfinity;
        }

        if (Inside(p))
        {
            return 0f;
        }

        float best = float.PositiveInfinity;
        for (int i = 0, j = _pointCount - 1; i < _pointCount; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(p, _worldPoints[j], _worldPoints[i]));
        }

        return best;
    }

    public bool TouchesSegment(Vector2 a, Vector2 b)
    {
        if (Rigidbody is not null && Body is not null)
        {
            Vector2 c = new(Body.Position.X, Body.Position.Y);
            return SegmentDistance(c, a, b) <= _radius;
        }

        if (_pointCount < 2)
        {
            return false;
        }

        if (Inside(a) || Inside(b))
        {
            return true;
        }

        for (int i = 0, j = _pointCount - 1; i < _pointCount; j = i++)
        {
            if (SegmentsCross(a, b, _worldPoints[j], _worldPoints[i]))
            {
                return true;
            }
        }

        return false;
    }

    private bool SameShape(Matrix4x4 m, bool moving)
    {
        switch (Collider)
        {
            case PolygonCollider2D poly:
                return !moving && ReferenceEquals(ShapeKey, poly.Points) && m == _bakedMatrix;
            case CircleCollider2D circle:
                return ShapeKey is not null && Radius(circle, m) == _radius && (moving || m == _bakedMatrix);
            case BoxCollider2D box:
                return ShapeKey is not null && (moving || m == _bakedMatrix) && ReferenceEquals(ShapeKey, BoxKey(box));
            default:
                return true;
        }
    }

    private bool Build(PhysicsWorld2D world, Rigidbody2D? rb, bool moving, Matrix4x4 m)
    {
        Remove(world);
        Rigidbody = null;
        _fixture = null;
        _pointCount = 0;
        _friction = float.NaN;
        _bakedMatrix = m;
        Vector3 pos = Collider.Transform.Position;
        Vector2 offset = Collider.Offset;
        switch (Collider)
        {
            case CircleCollider2D circle:
                {
                    _radius = Radius(circle, m);
                    ShapeKey = circle;
                    if (moving)
                    {
                        AetherBody body = world.CreateBody(new Vector2(pos.X + offset.X, pos.Y + offset.Y), Angle(Collider.Transform.Rotation), true);
                        _fixture = body.CreateCircle(_radius, 1f);
                        Attach(body, rb!);
                    }
                    else
                    {
                        Vector3 c = Vector3.Transform(new Vector3(offset, 0), m);
                        AetherBody body = world.CreateBody(new Vector2(c.X, c.Y), 0f, false);
                        _fixture = body.CreateCircle(_radius, 1f);
                        Body = body;
                        Bake([new Vector2(c.X, c.Y)]);
                        _pointCount = 0;
                    }

                    return true;
                }

            case PolygonCollider2D poly:
                {
                    ShapeKey = poly.Points;
                    if (!BakeLoop(poly.Points, offset, m, out AetherVertices? loop))
                    {
                        Live = false;
                        return false;
                    }

                    AetherBody body = world.CreateBody(Vector2.Zero, 0f, false);
                    _fixture = body.CreateLoopShape(loop!);
                    Body = body;
                    return true;
                }

            case BoxCollider2D box:
                {
                    ShapeKey = BoxKey(box);
                    Vector2 h = box.Size / 2f;
                    Vector2[] corners = [offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y), offset + h, offset + new Vector2(-h.X, h.Y)];
                    if (!BakeLoop(corners, Vector2.Zero, m, out AetherVertices? loop))
                    {
                        return false;
                    }

                    AetherBody body = world.CreateBody(Vector2.Zero, 0f, false);
                    _fixture = body.CreatePolygon(loop!, 1f);
                    Body = body;
                    return true;
                }

            default:
                return false;
        }
    }

    private void Attach(AetherBody body, Rigidbody2D rb)
    {
        Body = body;
        Rigidbody = rb;
        rb.Body = body;
        body.Mass = MathF.Max(1e-4f, rb.Mass);
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.SleepingAllowed = rb.SleepingAllowed;
        body.IgnoreGravity = rb.GravityScale == 0f;
        body.LinearVelocity = new AetherVector2(rb.Velocity.X, rb.Velocity.Y);
        body.AngularVelocity = rb.AngularVelocity;
        _written = Collider.Transform.Position;
        _writtenAngle = Angle(Collider.Transform.Rotation);
    }

    private void FollowTransform(Rigidbody2D rb)
    {
        if (Body is null)
        {
            return;
        }

        Vector3 p = Collider.Transform.Position;
        float angle = Angle(Collider.Transform.Rotation);
        if (p.X != _written.X || p.Y != _written.Y || MathF.Abs(angle - _writtenAngle) > 1e-5f)
        {
            // Game code moved the object: the body jumps there.
            Vector2 offset = Collider.Offset;
            Body.SetTransform(new AetherVector2(p.X + offset.X, p.Y + offset.Y), angle);
            Body.Awake = true;
            _written = p;
            _writtenAngle = angle;
        }

        Body.Mass = MathF.Max(1e-4f, rb.Mass);
        Body.LinearDamping = rb.LinearDamping;
        Body.AngularDamping = rb.AngularDamping;
        Body.IgnoreGravity = rb.GravityScale == 0f;
    }

    private bool BakeLoop(Vector2[] local, Vector2 offset, Matrix4x4 m, out AetherVertices? loop)
    {
        var world = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++)
        {
            Vector3 w = Vector3.Transform(new Vector3(local[i] + offset, 0f), m);
            world[i] = new Vector2(w.X, w.Y);
        }

        loop = PhysicsWorld2D.Loop(world);
        if (loop is null)
        {
            _pointCount = 0;
            return false;
        }

        Bake(world);
        return true;
    }

    private void Bake(Vector2[] world)
    {
        _worldPoints = world;
        _pointCount = world.Length;
    }

    private bool Inside(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = _pointCount - 1; i < _pointCount; j = i++)
        {
            Vector2 a = _worldPoints[i], b = _worldPoints[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static object BoxKey(BoxCollider2D box) => box;

    private static float Radius(CircleCollider2D circle, Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length();
        return circle.Radius * MathF.Max(sx, sy);
    }

    private static float Angle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b)) || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
