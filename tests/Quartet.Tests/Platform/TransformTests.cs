/*
 * Checks how a child transform follows its parent: where it sits, turns and scales in the world,
 * what happens when world values are written back, and how it changes parent. Each test takes a
 * fresh parent and child from Pair, poses them and compares vectors through AssertNear. Angles are
 * given in degrees. Rotations are compared by the directions they turn, since a quaternion and its
 * negative describe the same rotation and would fail a comparison by components.
 */
using System.Numerics;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The rows fix the order of the steps: scale first, then rotation, then translation. In the
    /// last row (1, 0, 0) is scaled to (2, 0, 0) and then turned by 90 about z to (0, 2, 0);
    /// rotating first would leave the length at 1, because the y scale is 1. The rows with a single
    /// 90 degree turn fix the sign of the angle about each axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> ChildPoints => new()
    {
        // parent position, parent angles, parent scale, child local position, expected world position
        { new(10, 0, 0), Vector3.Zero, Vector3.One, new(1, 2, 3), new(11, 2, 3) },
        { Vector3.Zero, new(0, 0, 90), Vector3.One, new(1, 0, 0), new(0, 1, 0) },
        { new(10, 0, 0), new(0, 0, 90), Vector3.One, new(1, 0, 0), new(10, 1, 0) },
        { Vector3.Zero, new(0, 90, 0), Vector3.One, new(0, 0, 1), new(1, 0, 0) },
        { Vector3.Zero, new(90, 0, 0), Vector3.One, new(0, 0, 1), new(0, -1, 0) },
        { new(1, 1, 1), Vector3.Zero, new(2, 3, 4), new(1, 1, 1), new(3, 4, 5) },
        { Vector3.Zero, new(0, 0, 90), new(2, 1, 1), new(1, 0, 0), new(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(ChildPoints))]
    public void A_child_sits_where_its_parents_pose_puts_it_and_round_trips(Vector3 parentPosition, Vector3 parentAngles, Vector3 parentScale, Vector3 local, Vector3 expectedWorld)
    {
        (SceneObject parent, SceneObject child) = Pair();
        parent.Transform.Position = parentPosition;
        parent.Transform.EulerAngles = parentAngles;
        parent.Transform.LocalScale = parentScale;
        child.Transform.LocalPosition = local;

        AssertNear(expectedWorld, child.Transform.Position);
        // The way back has to undo translation, rotation and scale in reverse order, so the
        // unequal scale (2, 3, 4) catches a division on the wrong axis.
        AssertNear(local, parent.Transform.InverseTransformPoint(child.Transform.Position));

        // The target is moved away from where the child already is, so a setter that did nothing
        // would fail here. The setter has to turn the world point into a local one under the
        // parent's pose.
        child.Transform.Position = expectedWorld + new Vector3(0.5f, -0.25f, 2f);
        AssertNear(expectedWorld + new Vector3(0.5f, -0.25f, 2f), child.Transform.Position);
    }

    public static TheoryData<Vector3, Vector3> RotationPairs => new()
    {
        // parent angles, child local angles
        { new(0, 0, 90), new(90, 0, 0) },
        { new(90, 0, 0), new(0, 0, 90) },
        { new(0, 45, 0), new(30, 0, 0) },
        { new(10, 20, 30), new(-40, 50, 60) },
    };

    /// <summary>
    /// Compares two routes to the same direction: the full point transform and the rotation alone.
    /// Both objects keep unit scale, which is why the vectors can be compared without normalizing.
    /// </summary>
    [Theory]
    [MemberData(nameof(RotationPairs))]
    public void World_rotation_turns_directions_the_way_the_world_matrix_does(Vector3 parentAngles, Vector3 childAngles)
    {
        (SceneObject parent, SceneObject child) = Pair();
        parent.Transform.EulerAngles = parentAngles;
        child.Transform.LocalEulerAngles = childAngles;
        Transform t = child.Transform;

        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // Subtracting the position removes the translation and leaves the turned axis.
            Vector3 byMatrix = t.TransformPoint(axis) - t.Position;
            AssertNear(byMatrix, Vector3.Transform(axis, t.Rotation));
        }

        Quaternion wanted = Angles.FromEuler(15, 25, 35);
        // Writing the world rotation must take the parent's turn out of the local one. Storing the
        // value unchanged as the local rotation would apply the parent's angles a second time.
        t.Rotation = wanted;
        AssertNear(Vector3.Transform(Vector3.UnitY, wanted), t.TransformPoint(Vector3.UnitY) - t.Position);
    }

    /// <summary>
    /// Pins the order in which rotations combine. The child's own turn comes first and takes Y to
    /// Z, which the parent's turn about z leaves alone; in the opposite order Y would end at -X.
    /// </summary>
    [Fact]
    public void Rotating_a_child_by_ninety_about_x_under_a_parent_turned_ninety_about_z_points_its_up_along_z()
    {
        (SceneObject parent, SceneObject child) = Pair();
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, child.Transform.Rotation));
        // World angles may be expressed in more than one way, so they are turned back into a
        // rotation and judged by what that does to two axes. X stays X under the child's turn and
        // becomes Y under the parent's.
        Quaternion fromAngles = Angles.FromEuler(child.Transform.EulerAngles);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, fromAngles));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, fromAngles));
    }

    [Fact]
    public void World_scale_multiplies_down_the_hierarchy()
    {
        (SceneObject parent, SceneObject child) = Pair();
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        child.Transform.LocalScale = new Vector3(0.5f, 2, 4);

        // Scales multiply axis by axis: 2 × 0.5 = 1, 3 × 2 = 6 and 1 × 4 = 4. Neither object is
        // rotated, so the axes stay aligned.
        AssertNear(new Vector3(1, 6, 4), child.Transform.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_pose_or_the_local_one(bool keepWorld)
    {
        (SceneObject parent, SceneObject child) = Pair();
        SceneObject other = parent.Scene.Create("other");
        // The new parent differs in position, rotation and scale, so keeping the world pose means
        // recomputing each of the child's local values.
        other.Transform.Position = new Vector3(5, -2, 1);
        other.Transform.EulerAngles = new Vector3(0, 0, 90);
        other.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(1, 1, 0);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Vector3 worldBefore = child.Transform.Position;
        Quaternion rotationBefore = child.Transform.Rotation;
        Vector3 localBefore = child.Transform.LocalPosition;

        child.Transform.SetParent(other.Transform, keepWorld);

        Assert.Same(other.Transform, child.Transform.Parent);
        Assert.Contains(child.Transform, other.Transform.Children);
        Assert.DoesNotContain(child.Transform, parent.Transform.Children);
        if (keepWorld)
        {
            AssertNear(worldBefore, child.Transform.Position);
            AssertNear(Vector3.Transform(Vector3.UnitX, rotationBefore), Vector3.Transform(Vector3.UnitX, child.Transform.Rotation));
            // Under a parent scaled by 2 the child's local scale has to become 0.5 for the world
            // scale to stay at 1.
            AssertNear(Vector3.One, child.Transform.LossyScale);
        }
        else
        {
            AssertNear(localBefore, child.Transform.LocalPosition);
            // The kept local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and moved by
            // (5, -2, 1), which gives (5, 0, 1).
            AssertNear(new Vector3(5, 0, 1), child.Transform.Position);
        }
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        (SceneObject parent, SceneObject child) = Pair();

        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        // The refusal must leave the hierarchy as it was, not half changed.
        Assert.Null(parent.Transform.Parent);
    }

    /// <summary>
    /// The host is not returned; a test that needs more objects reaches the scene through
    /// parent.Scene.
    /// </summary>
    private static (SceneObject Parent, SceneObject Child) Pair()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("parent");
        return (parent, host.Scene.Create("child", parent));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
