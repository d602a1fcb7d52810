/*
 * Checks ray hits on 3D colliders and point tests on 2D colliders against distances and edges
 * worked out by hand. The two tables, RayCases and PointCases, give a shape, a transform and the
 * expected answer, and each feeds a theory that builds one object in a fresh scene and asks its
 * collider once. Separate tests cover what the tables leave out: a ray that comes from a camera,
 * colliders under a turned and scaled parent, and 2D shapes with no width as seen along z.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class ColliderTests
{
    /// <summary>
    /// Box and Sphere use the colliders' default sizes, while Quad is a mesh of two triangles
    /// spanning -1 to 1 in x and y.
    /// </summary>
    public enum Shape3
    {
        Box,
        Sphere,
        Quad,
    }

    /// <summary>
    /// The unit box at z = 5 has its near face at 4.5, and turned 45° about Y it shows an edge at 5
    /// - 0.7071. An uneven scale makes the sphere an ellipsoid: with half axes 0.5, 0.5 and 2,
    /// turned 30° about X, the ray leaves the centre at t where t² * (0.25 / 0.25 + 0.75 / 4) = 1,
    /// so t is about 0.918 and the hit at 4.082. The quad turned 45° lies on x + z = 5, so x = 0.5
    /// meets it at 4.5. Turned 180° it is still hit, so both faces count.
    /// </summary>
    public static TheoryData<Shape3, Vector3, Vector3, Vector3, Vector3, float> RayCases => new()
    {
        // shape, position, angles, scale, ray origin (direction +z), expected distance (-1: miss)
        { Shape3.Box, new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, 4.5f },
        { Shape3.Box, new(0, 0, 5), Vector3.Zero, new(2, 2, 2), Vector3.Zero, 4f },
        { Shape3.Box, new(0, 0, 5), new(0, 45, 0), Vector3.One, Vector3.Zero, 5f - 0.70710678f },
        { Shape3.Box, new(0.6f, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, -1 },
        { Shape3.Box, new(0.6f, 0, 5), new(0, 0, 45), Vector3.One, Vector3.Zero, 4.5f },
        { Shape3.Box, new(0, 0, -5), Vector3.Zero, Vector3.One, Vector3.Zero, -1 },
        { Shape3.Box, new(3, 0, 5), Vector3.Zero, new(7, 1, 1), Vector3.Zero, 4.5f },
        { Shape3.Sphere, new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, 4.5f },
        { Shape3.Sphere, new(0, 0, 5), Vector3.Zero, new(2, 2, 2), Vector3.Zero, 4f },
        { Shape3.Sphere, new(0, 0, 5), new(30, 0, 0), new(1, 1, 4), Vector3.Zero, 5f - (1f / MathF.Sqrt(1f + (0.75f / 4f))) },
        { Shape3.Sphere, new(0, 0, 5), Vector3.Zero, new(1, 1, 4), Vector3.Zero, 3f },
        { Shape3.Sphere, new(0.45f, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, 5f - MathF.Sqrt(0.25f - 0.2025f) },
        { Shape3.Sphere, new(0.55f, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, -1 },
        { Shape3.Sphere, new(0, 0, -5), Vector3.Zero, Vector3.One, Vector3.Zero, -1 },
        { Shape3.Quad, new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, 5f },
        { Shape3.Quad, new(0, 0, 5), Vector3.Zero, Vector3.One, new(0.9f, -0.9f, 0), 5f },
        { Shape3.Quad, new(0, 0, 5), Vector3.Zero, Vector3.One, new(1.5f, 0, 0), -1 },
        { Shape3.Quad, new(0, 0, 5), Vector3.Zero, new(2, 2, 2), new(1.5f, 0, 0), 5f },
        { Shape3.Quad, new(0, 0, 5), new(0, 45, 0), Vector3.One, new(0.5f, 0, 0), 4.5f },
        { Shape3.Quad, new(0, 0, 5), new(0, 180, 0), Vector3.One, Vector3.Zero, 5f },
        { Shape3.Quad, new(0, 0, -5), Vector3.Zero, Vector3.One, Vector3.Zero, -1 },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Rays_hit_box_sphere_and_mesh_colliders_at_the_world_distance(Shape3 shape, Vector3 position, Vector3 angles, Vector3 scale, Vector3 origin, float expected)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject obj = host.Scene.Create("target");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = angles;
        obj.Transform.LocalScale = scale;
        // The quad's two triangles share the diagonal from corner 0 to corner 2, so they cover the
        // square without a gap.
        Collider3D collider = shape switch
        {
            Shape3.Box => obj.AddComponent<BoxCollider3D>(),
            Shape3.Sphere => obj.AddComponent<SphereCollider3D>(),
            _ => obj.AddComponent(new MeshCollider3D
            {
                Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
                Triangles = [0, 1, 2, 0, 2, 3],
            }),
        };

        bool hit = collider.Raycast(new Ray(origin, Vector3.UnitZ), out float distance);

        // A negative expected distance stands for a miss, and then the distance given back is left
        // unchecked.
        Assert.Equal(expected >= 0, hit);
        if (hit)
        {
            Assert.Equal(expected, distance, 1e-3f);
        }
    }

    [Fact]
    public void A_ray_from_a_tilted_perspective_camera_hits_a_turned_parented_sphere_at_its_near_side()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject camObj = host.Scene.Create("camera");
        Camera camera = camObj.AddComponent(new Camera { Orthographic = false });
        camObj.Transform.Position = new Vector3(2, 6, -9);
        camObj.Transform.EulerAngles = new Vector3(25, -10, 0);
        SceneObject board = host.Scene.Create("board");
        board.Transform.Position = new Vector3(1, 0, 2);
        board.Transform.EulerAngles = new Vector3(0, 0, 60);
        board.Transform.LocalScale = new Vector3(3, 3, 3);
        SceneObject cell = host.Scene.Create("cell", board);
        cell.Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0);
        SphereCollider3D sphere = cell.AddComponent(new SphereCollider3D { Radius = 0.2f });

        Vector3 centre = cell.Transform.Position;
        Vector3 screen = camera.WorldToScreen(centre);
        // The ray goes through the pixel where the sphere's centre shows, so it runs through the
        // centre and meets the near side one radius earlier.
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(sphere.Raycast(ray, out float distance));
        // The radius of 0.2 is tripled by the parent's scale, giving 0.6. The distance is measured
        // from the ray's own origin, which need not be the camera's position.
        Assert.Equal(Vector3.Distance(ray.Origin, centre) - 0.6f, distance, 1e-3f);
    }

    public enum Shape2
    {
        Box,
        Circle,
        Triangle,
        LShape,
    }

    /// <summary>
    /// Points are tested against the shape flattened along z, so the object's z position has no
    /// effect. A unit box turned 45° reaches 0.707 along x, which takes in (0.65, 0), but only 0.5
    /// along the diagonal, which leaves out (0.4, 0.4) at 0.566. Turned 60° about Y its half width
    /// shrinks to 0.5 * cos 60° = 0.25, so 0.2 is inside and 0.3 is not. The scale of -1 mirrors
    /// the triangle: (0.8, 1.2) seen from (1, 1) becomes (0.2, 0.2).
    /// </summary>
    public static TheoryData<Shape2, Vector3, Vector3, Vector3, Vector2, bool> PointCases => new()
    {
        // shape (unit box / radius 0.5 circle / right triangle / L), position, angles, scale, world point, inside
        { Shape2.Box, Vector3.Zero, Vector3.Zero, Vector3.One, new(0.4f, 0.4f), true },
        { Shape2.Box, Vector3.Zero, Vector3.Zero, Vector3.One, new(0.6f, 0), false },
        { Shape2.Box, Vector3.Zero, new(0, 0, 45), Vector3.One, new(0.65f, 0), true },
        { Shape2.Box, Vector3.Zero, new(0, 0, 45), Vector3.One, new(0.4f, 0.4f), false },
        { Shape2.Box, new(5, 5, 3), Vector3.Zero, new(2, 1, 1), new(5.9f, 5), true },
        { Shape2.Box, new(5, 5, 3), Vector3.Zero, new(2, 1, 1), new(5, 5.9f), false },
        { Shape2.Box, Vector3.Zero, new(0, 60, 0), Vector3.One, new(0.2f, 0), true },
        { Shape2.Box, Vector3.Zero, new(0, 60, 0), Vector3.One, new(0.3f, 0), false },
        { Shape2.Box, new(0, 0, 4), new(60, 0, 0), Vector3.One, new(0, 0.3f), false },
        { Shape2.Box, Vector3.Zero, new(0, 180, 0), Vector3.One, new(0.4f, 0.4f), true },
        { Shape2.Circle, new(3, 3, 0), Vector3.Zero, Vector3.One, new(3.3f, 3.3f), true },
        { Shape2.Circle, new(3, 3, 0), Vector3.Zero, Vector3.One, new(3.4f, 3.4f), false },
        { Shape2.Circle, Vector3.Zero, Vector3.Zero, new(2, 2, 1), new(0.9f, 0.3f), true },
        { Shape2.Circle, Vector3.Zero, new(0, 0, 90), new(3, 1, 1), new(0, 1.4f), true },
        { Shape2.Circle, Vector3.Zero, new(0, 0, 90), new(3, 1, 1), new(1.4f, 0), false },
        { Shape2.Triangle, Vector3.Zero, Vector3.Zero, Vector3.One, new(0.2f, 0.2f), true },
        { Shape2.Triangle, Vector3.Zero, Vector3.Zero, Vector3.One, new(0.6f, 0.6f), false },
        { Shape2.Triangle, Vector3.Zero, new(0, 0, 90), Vector3.One, new(-0.2f, 0.2f), true },
        { Shape2.Triangle, Vector3.Zero, new(0, 0, 90), Vector3.One, new(0.2f, 0.2f), false },
        { Shape2.Triangle, new(1, 1, 0), Vector3.Zero, new(-1, 1, 1), new(0.8f, 1.2f), true },
        { Shape2.LShape, Vector3.Zero, Vector3.Zero, Vector3.One, new(0.5f, 1.5f), true },
        { Shape2.LShape, Vector3.Zero, Vector3.Zero, Vector3.One, new(1.5f, 0.5f), true },
        { Shape2.LShape, Vector3.Zero, Vector3.Zero, Vector3.One, new(1.5f, 1.5f), false },
    };

    /// <summary>
    /// The point is in world coordinates, so the collider has to undo position, turn and scale
    /// before it compares.
    /// </summary>
    [Theory]
    [MemberData(nameof(PointCases))]
    public void Points_fall_inside_2d_colliders_as_seen_along_z(Shape2 shape, Vector3 position, Vector3 angles, Vector3 scale, Vector2 point, bool inside)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject obj = host.Scene.Create("target");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = angles;
        obj.Transform.LocalScale = scale;
        Collider2D collider = AddShape(obj, shape);

        Assert.Equal(inside, collider.OverlapPoint(point));
    }

    [Theory]
    [InlineData(10f, 2.9f, true)]
    [InlineData(10f, 3.1f, false)]
    [InlineData(10.9f, 2f, true)]
    [InlineData(11.1f, 2f, false)]
    [InlineData(9.9f, 0.9f, false)]
    public void A_parented_offset_box_follows_its_parents_turn_and_scale(float x, float y, bool inside)
    {
        // Parent at (10, 0) turned a quarter and doubled; the child's unit box, offset by (0.5, 0), sits at (10, 1)..(10, 3) by 2 wide.
        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        SceneObject child = host.Scene.Create("child", parent);
        child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // The child's position and the box's offset add up to (1, 0) in the parent's space.
        // Doubled and turned a quarter that is (0, 2), so the box is centred on (10, 2) and spans
        // 9 to 11 in x and 1 to 3 in y. The point (9.9, 0.9) is therefore just below it.
        BoxCollider2D box = child.AddComponent(new BoxCollider2D { Offset = new Vector2(0.5f, 0) });

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// Turned 90° about Y, or scaled to 0 in x, the box has no width along x. Even the flat box's
    /// own centre must count as outside, though there is no way back from world to local
    /// coordinates through a zero scale.
    /// </summary>
    [Fact]
    public void An_edge_on_or_collapsed_2d_collider_contains_nothing()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject edgeOn = host.Scene.Create("edge");
        edgeOn.Transform.EulerAngles = new Vector3(0, 90, 0);
        SceneObject flat = host.Scene.Create("flat");
        flat.Transform.LocalScale = new Vector3(0, 1, 1);

        Assert.False(edgeOn.AddComponent<BoxCollider2D>().OverlapPoint(new Vector2(0.1f, 0.1f)));
        Assert.False(flat.AddComponent<BoxCollider2D>().OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// The triangle has its right angle at the origin and legs of length 1, so its long side is x +
    /// y = 1. The last arm serves LShape: a 2 x 2 square without its upper right quarter, where
    /// (1.5, 1.5) is within the bounds but outside the outline.
    /// </summary>
    private static Collider2D AddShape(SceneObject obj, Shape2 shape) => shape switch
    {
        Shape2.Box => obj.AddComponent<BoxCollider2D>(),
        Shape2.Circle => obj.AddComponent<CircleCollider2D>(),
        Shape2.Triangle => obj.AddComponent(new PolygonCollider2D { Points = [new(0, 0), new(1, 0), new(0, 1)] }),
        _ => obj.AddComponent(new PolygonCollider2D { Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] }),
    };
}
