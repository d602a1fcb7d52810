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
    private bool _orthographic = true;
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private Rgba _background = new(30, 34, 48);
    private string? _backgroundPicture;
    private long _stamp = ChangeStamps.Next();

    /// <summary>Taken anew whenever a property that changes the picture changes (its transform has its own).</summary>
    public long ChangeStamp => _stamp;

    public bool Orthographic
    {
        get => _orthographic;
        set => ChangeStamps.Set(ref _orthographic, value, ref _stamp);
    }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => ChangeStamps.Set(ref _orthographicSize, value, ref _stamp);
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => ChangeStamps.Set(ref _fieldOfView, value, ref _stamp);
    }

    public float NearClip
    {
        get => _nearClip;
        set => ChangeStamps.Set(ref _nearClip, value, ref _stamp);
    }

    public float FarClip
    {
        get => _farClip;
        set => ChangeStamps.Set(ref _farClip, value, ref _stamp);
    }

    public Rgba Background
    {
        get => _background;
        set => ChangeStamps.Set(ref _background, value, ref _stamp);
    }

    /// <summary>A picture stretched over the whole view behind everything the camera sees, if set.</summary>
    public string? BackgroundPicture
    {
        get => _backgroundPicture;
        set => ChangeStamps.Set(ref _backgroundPicture, value, ref _stamp);
    }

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
