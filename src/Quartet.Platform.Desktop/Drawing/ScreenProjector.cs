/*
 * Transforms a world point to clip space, divides by W and scales to pixels, or reports that it
 * can't.
 */
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector2 = System.Numerics.Vector2;
using SysVector3 = System.Numerics.Vector3;
using SysVector4 = System.Numerics.Vector4;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>World points through the camera's view-projection to viewport pixels (y down).</summary>
public readonly struct ScreenProjector(SysMatrix viewProjection, float width, float height)
{
    public float Width { get; } = width;

    public float Height { get; } = height;

    public bool Project(SysVector3 world, out SysVector2 pixel)
    {
        SysVector4 clip = SysVector4.Transform(new SysVector4(world, 1f), viewProjection);
        // At or behind the eye W is near zero or negative, and dividing would blow up or mirror
        // the point.
        if (clip.W <= 1e-6f)
        {
            pixel = default;
            return false;
        }

        float x = clip.X / clip.W, y = clip.Y / clip.W;
        // With Width 800, x = 0.5 lands at 600.
        pixel = new SysVector2((x + 1f) * 0.5f * Width, (1f - y) * 0.5f * Height);
        return true;
    }
}
