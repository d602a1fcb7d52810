/*
 * Ties one 2D collider to one body of the physics library. Around a world step the order is Sync,
 * which rebuilds the body or passes transform and settings to it, then BeforeStep, which notes the
 * velocity, then WriteBack, which reads contacts and moves the transform to the body. The last
 * pose passed between the two sides is kept, which is how Sync tells a move by game code from the
 * simulation's own. DistanceTo and TouchesSegment work on the shape as last synced, taking a
 * moving body's current place.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Quartet.Platform.Physics;

/// <summary>
/// One collider's body in the physics world. Fixed shapes are baked into world space (a moved fixed
/// object is rebuilt, which happens rarely); moving bodies carry their shape and follow the transform.
/// A shape is judged changed only beyond a small tolerance (a turning matrix reads a radius of 0.2 as
/// 0.19999999 now and then), and a rebuilt moving body keeps its place, speed, spin and sleep.
/// </summary>
internal sealed class PhysicsEntry(Collider2D collider)
{
    /// <summary>Relative change of a size or a matrix entry that still counts as the same shape.</summary>
    internal const float ShapeTolerance = 1e-4f;

    /// <summary>Relative change of a fixed shape's matrix entry that still counts as the same place.</summary>
    internal const float PlaceTolerance = 1e-6f;

    /// <summary>
    /// World-space outline: baked once for a fixed box or polygon, refreshed from the body before
    /// each query for a moving box.
    /// </summary>
    private Vector2[] _worldPoints = [];
    private Vector2 _builtOffset;
    private Vector2 _builtBoxSize;
    private int _pointCount;
    private Matrix4x4 _bakedMatrix;
    /// <summary>
    /// The pose body and transform last agreed on; FollowTransform takes any difference from it as
    /// a move by game code.
    /// </summary>
    private Vector3 _written;
    private float _writtenAngle;
    /// <summary>
    /// True when the body's origin already includes the collider's offset, as for circles; false
    /// when the offset is in the vertices, as for moving boxes.
    /// </summary>
    private bool _offsetInBody = true;
    /// <summary>
    /// Corners in the body's own frame, filled only for a moving box; left empty, it tells the
    /// queries that a moving body is a circle.
    /// </summary>
    private Vector2[] _localBox = [];
    private Vector2 _velocityBefore;
    private float _radius;
    /// <summary>
    /// NaN differs from every number, so the first Sync after a build sets both material values on
    /// the new fixture.
    /// </summary>
    private float _friction = float.NaN;
    private float _bounciness = float.NaN;
    private AetherFixture? _fixture;

    public Collider2D Collider { get; } = collider;

    public Rigidbody2D? Rigidbody { get; private set; }

    public AetherBody? Body { get; private set; }

    /// <summary>The shape the body was built from (a point list, or null to force a rebuild).</summary>
    public object? ShapeKey { get; set; }

    public bool Live { get; private set; }

    /// <summary>
    /// Returns false when the collider has no body, and then leaves the active state and material
    /// alone.
    /// </summary>
    public bool Sync(PhysicsWorld2D world)
    {
        Rigidbody2D? rb = Collider.SceneObject.GetComponent<Rigidbody2D>();
        bool active = Collider.IsActiveAndEnabled;
        // A polygon is a closed chain of edges, which has no mass: it stays fixed even on a moving object.
        bool moving = rb is not null && rb.IsActiveAndEnabled && Collider is not PolygonCollider2D;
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

        // Disabling the collider alone switches its body off but keeps it; disabling the rigidbody
        // makes a moving shape count as fixed, which rebuilds it.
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

    /// <summary>Notes the body's velocity before a step, to tell how hard a new touch was.</summary>
    public void BeforeStep()
    {
        if (Body is not null && Rigidbody is not null)
        {
            // The step takes away the speed into whatever is hit, so it has to be read beforehand.
            _velocityBefore = new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        }
    }

    /// <summary>
    /// Copies the simulated pose to the transform after a step; fixed and switched-off bodies are
    /// skipped.
    /// </summary>
    public void WriteBack()
    {
        if (Rigidbody is null || Body is null || !Live)
        {
            return;
        }

        ReadContacts(Rigidbody);

        Vector3 p = Collider.Transform.Position;
        AetherVector2 b = Body.Position;
        Vector2 offset = _offsetInBody ? Collider.Offset : Vector2.Zero;
        // The offset comes off just as FollowTransform put it on: a body at x 5 with offset 1 puts
        // the object at 4. Z is kept, as the simulation has none.
        _written = new Vector3(b.X - offset.X, b.Y - offset.Y, p.Z);
        _writtenAngle = Body.Rotation;
        Collider.Transform.Position = _written;
        Collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _writtenAngle);
    }

    /// <summary>
    /// Takes the body out of the world and unlinks the rigidbody from it. A second call finds no
    /// body and changes nothing more.
    /// </summary>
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
        FollowMovingBox();
        // A moving circle needs no outline: a point 3 from the centre of a circle of radius 1 is 2
        // away.
        if (Rigidbody is not null && Body is not null && _localBox.Length == 0)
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
        // j trails i and starts at the last point, so the closing edge from last to first is
        // measured too.
        for (int i = 0, j = _pointCount - 1; i < _pointCount; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(p, _worldPoints[j], _worldPoints[i]));
        }

        return best;
    }

    /// <summary>
    /// Whether the line from a to b meets the shape: a moving circle when its centre is within a
    /// radius of the line, an outline when it holds an end or an edge is crossed.
    /// </summary>
    public bool TouchesSegment(Vector2 a, Vector2 b)
    {
        FollowMovingBox();
        if (Rigidbody is not null && Body is not null && _localBox.Length == 0)
        {
            Vector2 c = new(Body.Position.X, Body.Position.Y);
            return SegmentDistance(c, a, b) <= _radius;
        }

        if (_pointCount < 2)
        {
            return false;
        }

        // A line wholly inside crosses no edge, so the ends are tested first.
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

    /// <summary>
    /// Adds up the normals of the touching contacts, each turned to point towards this body, and
    /// normalises the sum into one support direction.
    /// </summary>
    private void ReadContacts(Rigidbody2D rb)
    {
        bool touching = false;
        Vector2 sum = Vector2.Zero;
        for (ContactEdge? edge = Body!.ContactList; edge is not null; edge = edge.Next)
        {
            Contact c = edge.Contact;
            // The contact list also holds pairs that are merely close enough to be checked.
            if (!c.IsTouching || !c.Enabled)
            {
                continue;
            }

            c.GetWorldManifold(out AetherVector2 n, out _);
            // The manifold's normal points from the first fixture to the second.
            Vector2 normal = new(n.X, n.Y);
            sum += c.FixtureA.Body == Body ? -normal : normal;
            touching = true;
        }

        // Opposite normals, as between two walls, cancel out; normalising that zero sum would give
        // NaN.
        Vector2 support = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.Zero;
        // Must be read before rb.Touching is overwritten: only the change from no touch to touch
        // raises the event, not a further contact.
        bool began = touching && !rb.Touching;
        rb.Touching = touching;
        rb.SupportNormal = support;
        if (began)
        {
            // The speed into the support before the step: falling at (0, -3) onto a floor with
            // normal (0, 1) gives 3, and moving away gives 0.
            rb.RaiseTouched(MathF.Max(0f, -Vector2.Dot(_velocityBefore, support)));
        }
    }

    /// <summary>A moving box's corners where its body is now, for the overlap and line tests.</summary>
    private void FollowMovingBox()
    {
        if (_localBox.Length == 0 || Body is null)
        {
            return;
        }

        // Build gives _worldPoints the same length as _localBox, so the indices match.
        for (int i = 0; i < _localBox.Length; i++)
        {
            AetherVector2 w = Body.GetWorldPoint(new AetherVector2(_localBox[i].X, _localBox[i].Y));
            _worldPoints[i] = new Vector2(w.X, w.Y);
        }
    }

    private bool SameShape(Matrix4x4 m, bool moving)
    {
        if (ShapeKey is null || !Near(Collider.Offset, _builtOffset))
        {
            return false;
        }

        // A moving body follows its transform; only a fixed one is baked with its matrix.
        bool samePlace = moving || NearMatrix(m, _bakedMatrix);
        // Travel and turning leave the measured sizes alone, so a moving body gets past this
        // switch unless its size or scale changed.
        switch (Collider)
        {
            case PolygonCollider2D poly:
                // Points are compared by reference: a new array is a change, while an edit inside
                // the same array shows only once ShapeKey is set to null.
                return ReferenceEquals(ShapeKey, poly.Points) && samePlace;
            case CircleCollider2D circle:
                return Near(Radius(circle, m), _radius) && samePlace;
            case BoxCollider2D box:
                return Near(BoxSize(box, m, moving), _builtBoxSize) && samePlace;
            default:
                return true;
        }
    }

    /// <summary>
    /// Replaces the body with one made for the collider's present shape; false means none could be
    /// made.
    /// </summary>
    private bool Build(PhysicsWorld2D world, Rigidbody2D? rb, bool moving, Matrix4x4 m)
    {
        // Whatever the old body was doing carries over to the new one.
        BodyState? carried = Body is { } old && Rigidbody is not null ? BodyState.Of(old) : null;
        // Comes after the old state is read, since it clears Body, and before Rigidbody is
        // cleared, since it unlinks through it.
        Remove(world);
        world.BodyBuilds++;
        _localBox = [];
        _builtOffset = Collider.Offset;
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
                        // The body sits at the circle's centre, offset included, so the shape
                        // needs no offset of its own.
                        AetherBody body = world.CreateBody(new Vector2(pos.X + offset.X, pos.Y + offset.Y), Angle(Collider.Transform.Rotation), true);
                        _fixture = body.CreateCircle(_radius, 1f);
                        Attach(body, rb!, carried);
                    }
                    else
                    {
                        // The offset goes through the whole matrix here, so the object's scale and
                        // turn move the centre as well.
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
                    // Set before the attempt, so that points which make no loop are remembered and
                    // not tried again on every Sync.
                    ShapeKey = poly.Points;
                    if (!BakeLoop(poly.Points, offset, m, out AetherVertices? loop))
                    {
                        Live = false;
                        return false;
                    }

                    // The vertices are already in world space, so the body stays at the origin
                    // without a turn; the fixed box below does the same.
                    AetherBody body = world.CreateBody(Vector2.Zero, 0f, false);
                    _fixture = body.CreateLoopShape(loop!);
                    Body = body;
                    return true;
                }

            case BoxCollider2D box:
                {
                    ShapeKey = box;
                    _builtBoxSize = BoxSize(box, m, moving);
                    if (moving)
                    {
                        // The box in its own frame, scaled as the object is; the body carries place and turn.
                        Vector2 s = _builtBoxSize / 2f, c = offset * (_builtBoxSize / Abs(box.Size));
                        // The offset grows with the box: size 2 at scale 3 is built 6 wide, and an
                        // offset of 1 becomes 3.
                        AetherVertices? local = PhysicsWorld2D.Loop([c + new Vector2(-s.X, -s.Y), c + new Vector2(s.X, -s.Y), c + s, c + new Vector2(-s.X, s.Y)]);
                        if (local is null)
                        {
                            return false;
                        }

                        AetherBody body = world.CreateBody(new Vector2(pos.X, pos.Y), Angle(Collider.Transform.Rotation), true);
                        _fixture = body.CreatePolygon(local, 1f);
                        Attach(body, rb!, carried, bodyAtOffset: false);
                        _localBox = [.. local.Select(v => new Vector2(v.X, v.Y))];
                        // Only reserves room for the outline; FollowMovingBox fills it before each
                        // query.
                        Bake(new Vector2[_localBox.Length]);
                        return true;
                    }

                    // The unscaled size is right here, because BakeLoop applies the matrix with
                    // its scale.
                    Vector2 h = box.Size / 2f;
                    Vector2[] corners = [offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y), offset + h, offset + new Vector2(-h.X, h.Y)];
                    if (!BakeLoop(corners, Vector2.Zero, m, out AetherVertices? loop))
                    {
                        return false;
                    }

                    AetherBody fixedBody = world.CreateBody(Vector2.Zero, 0f, false);
                    _fixture = fixedBody.CreatePolygon(loop!, 1f);
                    Body = fixedBody;
                    return true;
                }

            default:
                return false;
        }
    }

    /// <summary>
    /// Links body and rigidbody and copies the settings over. A rebuilt body takes the carried
    /// state; a first one takes the rigidbody's velocities and starts awake.
    /// </summary>
    private void Attach(AetherBody body, Rigidbody2D rb, BodyState? carried, bool bodyAtOffset = true)
    {
        // Read what the rigidbody holds before it points at the new body, which starts at rest.
        BodyState state = carried ?? new BodyState(rb.Velocity, rb.AngularVelocity, true);
        Body = body;
        Rigidbody = rb;
        rb.Body = body;
        _offsetInBody = bodyAtOffset;
        // Adding a fixture recomputes the mass from its density, so this has to follow the
        // fixture's creation.
        body.Mass = MathF.Max(1e-4f, rb.Mass);
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.SleepingAllowed = rb.SleepingAllowed;
        body.IgnoreGravity = rb.GravityScale == 0f;
        body.LinearVelocity = new AetherVector2(state.Velocity.X, state.Velocity.Y);
        body.AngularVelocity = state.Spin;
        // Goes last, because setting a nonzero velocity wakes a body.
        body.Awake = state.Awake;
        // Recording the present pose keeps the next FollowTransform from seeing a move and waking
        // a body carried over asleep.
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
        // Position is compared exactly with the values WriteBack assigned; the angle comes back
        // through a quaternion and an arctangent, so it gets a small tolerance against rounding.
        if (p.X != _written.X || p.Y != _written.Y || MathF.Abs(angle - _writtenAngle) > 1e-5f)
        {
            // Game code moved the object: the body jumps there.
            Vector2 offset = _offsetInBody ? Collider.Offset : Vector2.Zero;
            Body.SetTransform(new AetherVector2(p.X + offset.X, p.Y + offset.Y), angle);
            Body.Awake = true;
            _written = p;
            _writtenAngle = angle;
        }

        // Copied on every Sync so that a change made by game code takes effect without a rebuild.
        Body.Mass = MathF.Max(1e-4f, rb.Mass);
        Body.LinearDamping = rb.LinearDamping;
        Body.AngularDamping = rb.AngularDamping;
        Body.IgnoreGravity = rb.GravityScale == 0f;
    }

    /// <summary>
    /// Carries the points through the matrix into the world's x-y plane and keeps them as the
    /// outline only if a loop can be made of them; otherwise loop is null and the outline counts as
    /// empty.
    /// </summary>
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

    /// <summary>
    /// Even-odd rule: counts the edges crossed going from p towards positive X; an odd count is
    /// inside, whichever way the points wind.
    /// </summary>
    private bool Inside(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = _pointCount - 1; i < _pointCount; j = i++)
        {
            Vector2 a = _worldPoints[i], b = _worldPoints[j];
            // The uneven comparison counts a corner shared by two edges once and skips level
            // edges, for which the division would be by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static Vector2 BoxSize(BoxCollider2D box, Matrix4x4 m, bool moving)
    {
        if (!moving)
        {
            // A fixed box is baked through its whole matrix; its size alone tells a change.
            return box.Size;
        }

        // The length of a matrix row is the scale along that local axis, whatever the turn.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length();
        return Abs(box.Size) * new Vector2(sx, sy);
    }

    /// <summary>
    /// Drops the sign and keeps a flat box from reaching zero, which Build divides by.
    /// </summary>
    private static Vector2 Abs(Vector2 v) => new(MathF.Max(1e-6f, MathF.Abs(v.X)), MathF.Max(1e-6f, MathF.Abs(v.Y)));

    /// <summary>
    /// The tolerance is relative above one and absolute below: with 1e-4, values near 200 may
    /// differ by 0.02 and values near 0.2 by 0.0001.
    /// </summary>
    internal static bool Near(float a, float b, float tolerance = ShapeTolerance) =>
        MathF.Abs(a - b) <= tolerance * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    private static bool Near(Vector2 a, Vector2 b) => Near(a.X, b.X) && Near(a.Y, b.Y);

    private static bool NearMatrix(Matrix4x4 a, Matrix4x4 b)
    {
        // The comparison is with the matrix at the last build, not the last frame, so slow drift
        // adds up until it forces a rebuild.
        const float t = PlaceTolerance;
        return Near(a.M11, b.M11, t) && Near(a.M12, b.M12, t) && Near(a.M13, b.M13, t) && Near(a.M14, b.M14, t) &&
            Near(a.M21, b.M21, t) && Near(a.M22, b.M22, t) && Near(a.M23, b.M23, t) && Near(a.M24, b.M24, t) &&
            Near(a.M31, b.M31, t) && Near(a.M32, b.M32, t) && Near(a.M33, b.M33, t) && Near(a.M34, b.M34, t) &&
            Near(a.M41, b.M41, t) && Near(a.M42, b.M42, t) && Near(a.M43, b.M43, t) && Near(a.M44, b.M44, t);
    }

    /// <summary>
    /// The body can only be a true circle, so the larger scale wins: radius 0.5 at scale (2, 3)
    /// gives 1.5.
    /// </summary>
    private static float Radius(CircleCollider2D circle, Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length();
        return circle.Radius * MathF.Max(sx, sy);
    }

    /// <summary>
    /// Holds for a pure turn about z; x and y are ignored. With z and w both 0.7071 it gives
    /// 1.5708, a quarter turn.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends: for p (5, 4) and a line from (0, 0)
        // to (2, 0), 2.5 becomes 1 and the distance is 5. A line of no length counts as the point
        // a.
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Each product's sign tells on which side of one line an end of the other lies; the lines
        // cross when both pairs of ends are split.
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        // A zero product means that end lies on the other's line; it touches only if it is also
        // between the ends.
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b)) || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    /// <summary>
    /// A bounding box test, enough only because callers have already found p to be on the line.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
