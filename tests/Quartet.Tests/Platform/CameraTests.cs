/*
 * Checks the camera's conversions between world, screen, viewport, clip space and rays on a screen
 * of 540 x 960 pixels. Make builds a fresh scene with a camera in one of five poses, and the
 * theories run the same checks over them. Some tests go there and back, which shows only that two
 * conversions agree, so the anchors and the turned camera pin results worked out by hand. Screen Y
 * grows downwards from the top left, viewport Y upwards from the bottom left, and a screen point's
 * Z is its depth in front of the camera.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class CameraTests
{
    /// <summary>
    /// The poses are defined in Make; a new one needs a case there and an InlineData line in each
    /// theory that should cover it.
    /// </summary>
    public enum Pose
    {
        OrthoFront,
        OrthoMovedAndRolled,
        PerspectiveFront,
        PerspectiveTilted,
        PerspectiveUnderTurnedParent,
    }

    [Theory]
    [InlineData(Pose.OrthoFront)]
    [InlineData(Pose.OrthoMovedAndRolled)]
    [InlineData(Pose.PerspectiveFront)]
    [InlineData(Pose.PerspectiveTilted)]
    [InlineData(Pose.PerspectiveUnderTurnedParent)]
    public void Screen_to_world_and_back_lands_within_half_a_pixel_over_the_whole_screen(Pose pose)
    {
        Camera camera = Make(pose);
        foreach (float depth in new[] { 1f, 10f, 50f })
        {
            for (int i = 0; i <= 6; i++)
            {
                for (int j = 0; j <= 6; j++)
                {
                    // The steps 0 to 6 include both edges: i = 0 gives X = 0, i = 3 gives 270 and
                    // i = 6 gives 540.
                    var screen = new Vector3(540f * i / 6, 960f * j / 6, depth);
                    Vector3 world = camera.ScreenToWorld(screen);
                    Vector3 back = camera.WorldToScreen(world);
                    Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(back.X, back.Y)) < 0.5f, $"{screen} came back as {back}");
                    Assert.Equal(depth, back.Z, 0.01f);
                }
            }
        }
    }

    [Theory]
    [InlineData(Pose.OrthoFront)]
    [InlineData(Pose.OrthoMovedAndRolled)]
    [InlineData(Pose.PerspectiveFront)]
    [InlineData(Pose.PerspectiveTilted)]
    [InlineData(Pose.PerspectiveUnderTurnedParent)]
    public void The_projection_matrices_put_points_where_world_to_screen_does(Pose pose)
    {
        Camera camera = Make(pose);
        foreach (var screen in new[] { new Vector3(10, 20, 2), new Vector3(270, 480, 10), new Vector3(500, 900, 80) })
        {
            Vector3 world = camera.ScreenToWorld(screen);
            // Dividing by W gives coordinates from -1 to 1 with Y up. They are scaled by half the
            // screen and Y is flipped, so (0, 0) becomes (270, 480) and (-1, 1) becomes (0, 0).
            Vector4 clip = Vector4.Transform(new Vector4(world, 1), camera.ViewProjection);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            var projected = new Vector2((ndc.X + 1) * 270, (1 - ndc.Y) * 480);
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), projected) < 0.5f, $"{screen} projected to {projected}");
            // Depth has to land in 0 to 1 after the divide, so the sample depths 2, 10 and 80 must
            // lie between the clip planes.
            Assert.InRange(clip.Z / clip.W, 0f, 1f);
        }
    }

    /// <summary>
    /// With an orthographic size of 5 the view is 10 units high, or 96 pixels a unit, and its half
    /// width is 5 * 540 / 960 = 2.8125. The camera stands at z = -10, so z = 3 has depth 13. In
    /// perspective the half height is depth times tan 30° = 0.57735: at z = 10 the depth is 20 and
    /// the top edge lies at 11.547. The factor 0.5625 is the screen's width over its height.
    /// </summary>
    public static TheoryData<Pose, Vector3, Vector3> Anchors => new()
    {
        // pose, world point, expected screen point with depth
        { Pose.OrthoFront, Vector3.Zero, new(270, 480, 10) },
        { Pose.OrthoFront, new(-2.8125f, 5, 0), new(0, 0, 10) },
        { Pose.OrthoFront, new(2.8125f, -5, 3), new(540, 960, 13) },
        { Pose.PerspectiveFront, new(0, 0, 0), new(270, 480, 10) },
        { Pose.PerspectiveFront, new(0, 20 * 0.57735027f, 10), new(270, 0, 20) },
        { Pose.PerspectiveFront, new(-10 * 0.57735027f * 0.5625f, 0, 0), new(0, 480, 10) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Known_points_land_on_known_pixels(Pose pose, Vector3 world, Vector3 expected)
    {
        Vector3 screen = Make(pose).WorldToScreen(world);

        Assert.True(Vector3.Distance(expected, screen) < 0.01f, $"expected {expected}, got {screen}");
    }

    [Fact]
    public void A_camera_turned_to_face_plus_x_sees_plus_x_in_the_middle_and_plus_z_on_its_left()
    {
        Camera camera = Make(Pose.PerspectiveFront);
        camera.Transform.Position = Vector3.Zero;
        // A quarter turn about Y carries forward from +z to +x and right from +x to -z, which puts
        // +z on the left.
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);

        Vector3 ahead = camera.WorldToScreen(new Vector3(10, 0, 0));
        Vector3 left = camera.WorldToScreen(new Vector3(10, 0, 2));

        Assert.True(Vector3.Distance(new Vector3(270, 480, 10), ahead) < 0.01f, $"got {ahead}");
        Assert.True(left.X < 270, $"got {left}");
    }

    [Theory]
    [InlineData(0f, 960f, 0f, 0f)]
    [InlineData(540f, 0f, 1f, 1f)]
    [InlineData(270f, 240f, 0.5f, 0.75f)]
    public void Viewport_runs_zero_to_one_from_the_bottom_left(float sx, float sy, float vx, float vy)
    {
        Camera camera = Make(Pose.OrthoFront);

        // Y is flipped between the two: 240 pixels from the top is 1 - 240 / 960 = 0.75. X is only
        // scaled.
        Assert.Equal(new Vector2(vx, vy), camera.ScreenToViewport(new Vector2(sx, sy)));
        Assert.Equal(new Vector2(sx, sy), camera.ViewportToScreen(new Vector2(vx, vy)));
        Vector3 world = camera.ViewportToWorld(new Vector3(vx, vy, 10));
        Vector3 viewport = camera.WorldToViewport(world);
        Assert.True(Vector3.Distance(new Vector3(vx, vy, 10), viewport) < 1e-4f, $"got {viewport}");
    }

    [Theory]
    [InlineData(Pose.OrthoFront)]
    [InlineData(Pose.OrthoMovedAndRolled)]
    [InlineData(Pose.PerspectiveFront)]
    [InlineData(Pose.PerspectiveTilted)]
    [InlineData(Pose.PerspectiveUnderTurnedParent)]
    public void The_ray_through_a_points_pixel_passes_through_the_point(Pose pose)
    {
        Camera camera = Make(pose);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        // These points are in the camera's own space with positive Z, so TransformPoint puts each
        // in front of the camera whatever the pose.
        foreach (Vector3 local in new[] { new Vector3(0, 0, 5), new Vector3(1, 2, 12), new Vector3(-3, -1, 30) })
        {
            Vector3 point = camera.Transform.TransformPoint(local);
            Vector3 screen = camera.WorldToScreen(point);
            // A point on the camera's axis must show at the screen's centre in each pose, under
            // the turned and scaled parent too.
            if (local.X == 0 && local.Y == 0)
            {
                Assert.True(Vector2.Distance(new Vector2(270, 480), new Vector2(screen.X, screen.Y)) < 0.01f, $"straight ahead shows at {screen}");
            }

            Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            // The dot product gives the distance along the ray to the point nearest the target,
            // which holds only for a direction of length 1, checked below. The allowed miss grows
            // with that distance: 0.03 at 30 units.
            float along = Vector3.Dot(point - ray.Origin, ray.Direction);
            Assert.True(along > 0, "the point is behind the ray");
            Assert.True(Vector3.Distance(point, ray.GetPoint(along)) < 1e-3f * along, $"the ray misses {point} by {Vector3.Distance(point, ray.GetPoint(along))}");
            Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
            // Orthographic rays are parallel, so each must point along the camera's forward axis.
            if (camera.Orthographic)
            {
                Assert.True(Vector3.Distance(forward, ray.Direction) < 1e-4f);
            }
        }
    }

    /// <summary>
    /// The camera hangs under a holder that stays at the origin except in the last pose. The
    /// orthographic poses set no Orthographic flag, and the last pose no field of view, so they
    /// rest on the camera's defaults.
    /// </summary>
    private static Camera Make(Pose pose)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject holder = host.Scene.Create("holder");
        SceneObject obj = host.Scene.Create("camera", holder);
        Camera camera = obj.AddComponent<Camera>();
        switch (pose)
        {
            case Pose.OrthoFront:
                camera.OrthographicSize = 5;
                obj.Transform.Position = new Vector3(0, 0, -10);
                break;
            case Pose.OrthoMovedAndRolled:
                camera.OrthographicSize = 3;
                obj.Transform.Position = new Vector3(2, -1, -5);
                obj.Transform.EulerAngles = new Vector3(0, 0, 30);
                break;
            case Pose.PerspectiveFront:
                camera.Orthographic = false;
                camera.FieldOfView = 60;
                obj.Transform.Position = new Vector3(0, 0, -10);
                break;
            case Pose.PerspectiveTilted:
                camera.Orthographic = false;
                camera.FieldOfView = 45;
                obj.Transform.Position = new Vector3(1, 2, -8);
                obj.Transform.EulerAngles = new Vector3(20, -30, 10);
                break;
            // The parent's scale and turn act on the local offset: (0, 0, -10) is doubled and
            // swung to -x, which puts the camera at (-20, 5, 0) in the world.
            case Pose.PerspectiveUnderTurnedParent:
                camera.Orthographic = false;
                holder.Transform.Position = new Vector3(0, 5, 0);
                holder.Transform.EulerAngles = new Vector3(0, 90, 0);
                holder.Transform.LocalScale = new Vector3(2, 2, 2);
                obj.Transform.LocalPosition = new Vector3(0, 0, -10);
                obj.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
                break;
        }

        return camera;
    }
}
