/*
 * Checks the platform's ray casts, component lookup, templates and tweens against a headless
 * engine. Every test that needs a scene starts its own host and builds the objects by hand, so no
 * state passes from one test to the next. Rays start in the plane z = 0 and run along +z, which
 * makes a hit's distance equal to its z coordinate and lets the expected numbers be worked out
 * from the geometry.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class SceneRaycastTests
{
    private static Ray Forward(float x = 0, float y = 0) => new(new Vector3(x, y, 0), Vector3.UnitZ);

    /// <summary>
    /// An expected value below zero means a miss. The stretch of 0.6 narrows the prism along x: at
    /// start angle 0 its corners lie at x = ±0.3, so x = 0.4 misses, and at 90 its flat sides lie
    /// at 0.433 · 0.6 ≈ 0.26, so x = 0.3 misses. The shape rises from y = 0 to 0.5, which rules out
    /// 0.6 and -0.1.
    /// </summary>
    [Theory]
    // A hexagonal prism standing on +z: its top face (y up) is hit where it lies in front, its sides from the front.
    [InlineData(0f, 0.1f, 0f, 4.5f)]
    [InlineData(0.4f, 0.1f, 0f, -1f)]
    [InlineData(0.1f, 0.1f, 90f, 4.596f)]
    [InlineData(0.3f, 0.1f, 90f, -1f)]
    [InlineData(0f, 0.6f, 0f, -1f)]
    [InlineData(0f, -0.1f, 0f, -1f)]
    public void A_prism_collider_is_hit_exactly_on_its_shape(float x, float y, float startAngle, float expected)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject o = host.Scene.Create("Prism");
        o.Transform.Position = new Vector3(0, 0, 5);
        PrismCollider3D prism = o.AddComponent<PrismCollider3D>();
        prism.Radius = 0.5f;
        prism.Height = 0.5f;
        prism.StartAngle = startAngle;
        prism.Stretch = new Vector2(0.6f, 1f);

        bool hit = prism.Raycast(Forward(x, y), out float d);

        // Corners on ±x (angle 0) give a flat face across z at the apothem; corners on ±z put a corner
        // in front, met on its sloping side at 4.5 + (x / 0.6) · tan 30°.
        Assert.Equal(expected >= 0, hit);
        if (hit)
        {
            // At angle 0 the row's number only says that there is a hit; the distance compared is
            // 5 - 0.5 · cos 30° ≈ 4.567. At 90 the row supplies it: 4.5 + (0.1 / 0.6) · 0.577 ≈
            // 4.596.
            Assert.Equal(startAngle == 0 ? 5f - (0.5f * MathF.Cos(MathF.PI / 6)) : expected, d, 3);
        }
    }

    [Fact]
    public void The_scene_ray_cast_finds_the_nearest_active_collider_within_its_reach()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject near = Sphere(host, "Near", 5);
        Sphere(host, "Far", 9);

        Assert.True(Physics3D.Raycast(host.Scene, Forward(), 100f, out RaycastHit3D hit));
        Assert.Same(near, hit.Collider.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);

        near.SetActive(false);
        Assert.True(Physics3D.Raycast(host.Scene, Forward(), 100f, out hit));
        Assert.Equal("Far", hit.Collider.SceneObject.Name);
        // The far sphere's surface is at 8.5, so a reach of 8 stops short of it.
        Assert.False(Physics3D.Raycast(host.Scene, Forward(), 8f, out _));
        Assert.False(Physics3D.Raycast(host.Scene, Forward(3f), 100f, out _));
    }

    private static SceneObject Sphere(HeadlessHost host, string name, float z)
    {
        SceneObject o = host.Scene.Create(name);
        o.Transform.Position = new Vector3(0, 0, z);
        o.AddComponent<SphereCollider3D>();
        return o;
    }

    /// <summary>
    /// SortCells is reached by the string passed to SendMessage, so renaming it here alone makes
    /// the expected count of 1 fail.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Calls { get; private set; }

        public void SortCells() => Calls++;
    }

    [Fact]
    public void A_message_reaches_the_components_that_have_the_method_and_the_others_ignore_it()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject o = host.Scene.Create("Line");
        Counter counter = o.AddComponent<Counter>();
        o.AddComponent<SphereCollider3D>();
        Assert.Equal(1, o.SendMessage("SortCells"));
        Assert.Equal(0, o.SendMessage("NoSuchMethod"));
        Assert.Equal(1, counter.Calls);

        SceneObject child = host.Scene.Create("Child", o);
        Counter inner = child.AddComponent<Counter>();
        SceneObject hidden = host.Scene.Create("Hidden", child);
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        var found = new List<Counter>();
        o.GetComponentsInChildren(found);
        Assert.Equal([counter, inner], found);
        // The same list is passed again and ends with 3 entries, not 2 + 3, so the lookup replaces
        // the old contents.
        o.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(3, found.Count);
    }

    [Fact]
    public void Templates_load_by_name_and_a_local_bounce_ends_on_its_target_while_the_parent_turns()
    {
        var book = new TemplateBook();
        book.Add(new ObjectTemplate("Tile01", o => o.Tag = "tile"));
        Assert.NotNull(book.Load("Tile01"));
        Assert.Null(book.Load("Tile09"));

        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("Turning");
        SceneObject o = host.Scene.Create("Tile", parent);
        host.Engine.Tweens.MoveLocalBounce(o.Transform, new Vector3(0, 0, 2), 0.4f);
        float highest = 0;
        for (int i = 0; i < 30; i++)
        {
            // The parent turns before each step while the checks read the child's local position,
            // which the turning must not disturb.
            parent.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
            host.Step();
            highest = MathF.Max(highest, o.Transform.LocalPosition.Z);
        }

        Assert.Equal(new Vector3(0, 0, 2), o.Transform.LocalPosition);
        Assert.True(highest <= 2f, "the bounce overshot its target");
    }
}
