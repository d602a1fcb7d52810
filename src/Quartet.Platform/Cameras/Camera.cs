using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Cameras;

/// <summary>
/// Looks along its object's +z with +y up. Screen points are canvas pixels with y down and a depth
/// (distance along the view direction); viewport points run 0..1 with y up.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Rgba Background { get; set; } = new(30, 34, 48);

    /// <summary>A picture stretched over the whole view behind everything the camera sees, if set.</summary>
    public string? BackgroundPicture { get; set; }

    public Vector2 ScreenSize => Engine.ScreenSize;

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>View space to clip space: x and y to −1..1, depth to 0..1.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float range = FarClip - NearClip;
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / (OrthographicSize * Aspect), 0, 0, 0,
                    0, 1f / OrthographicSize, 0, 0,
                    0, 0, 1f / range, 0,
                    0, 0, -NearClip / range, 1);
            }

            float f = 1f / MathF.Tan(FieldOfView * Angles.Deg2Rad / 2f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, FarClip / range, 1,
                0, 0, -NearClip * FarClip / range, 0);
        }
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>World point to screen pixels; z of the result is the depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        Vector2 ndc = ViewToNdc(view);
        Vector2 size = ScreenSize;
        return new Vector3((ndc.X + 1f) * 0.5f * size.X, (1f - ndc.Y) * 0.5f * size.Y, view.Z);
    }

    /// <summary>Screen pixels plus a depth in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        Vector2 size = ScreenSize;
        float ndcX = (screen.X / size.X * 2f) - 1f;
        float ndcY = 1f - (screen.Y / size.Y * 2f);
        Vector3 view = NdcToView(ndcX, ndcY, screen.Z);
        Matrix4x4.Invert(ViewMatrix, out Matrix4x4 toWorld);
        return Vector3.Transform(view, toWorld);
    }

    public Vector2 ScreenToViewport(Vector2 screen) => new(screen.X / ScreenSize.X, 1f - (screen.Y / ScreenSize.Y));

    public Vector2 ViewportToScreen(Vector2 viewport) => new(viewport.X * ScreenSize.X, (1f - viewport.Y) * ScreenSize.Y);

    public Vector3 WorldToViewport(Vector3 world)
    {
        Vector3 s = WorldToScreen(world);
        Vector2 v = ScreenToViewport(new Vector2(s.X, s.Y));
        return new Vector3(v, s.Z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        Vector2 s = ViewportToScreen(new Vector2(viewport.X, viewport.Y));
        return ScreenToWorld(new Vector3(s, viewport.Z));
    }

    /// <summary>The ray from the camera through a screen point (from the near plane when orthographic).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 near = ScreenToWorld(new Vector3(screen, NearClip));
        Vector3 far = ScreenToWorld(new Vector3(screen, NearClip + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    private Vector2 ViewToNdc(Vector3 view)
    {
        if (Orthographic)
        {
            return new Vector2(view.X / (OrthographicSize * Aspect), view.Y / OrthographicSize);
        }

        float t = MathF.Tan(FieldOfView * Angles.Deg2Rad / 2f);
        float z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        return new Vector2(view.X / (z * t * Aspect), view.Y / (z * t));
    }

    private Vector3 NdcToView(float ndcX, float ndcY, float depth)
    {
        if (Orthographic)
        {
            return new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, depth);
        }

        float t = MathF.Tan(FieldOfView * Angles.Deg2Rad / 2f);
        return new Vector3(ndcX * depth * t * Aspect, ndcY * depth * t, depth);
    }
}
