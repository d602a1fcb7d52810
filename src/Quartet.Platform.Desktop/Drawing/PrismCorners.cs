using Quartet.Platform.Drawing;
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>A prism's corners in world space, shared by the depth-tested and the flat painting.</summary>
internal static class PrismCorners
{
    public const int MaxSides = 64;

    /// <summary>The side count drawn for a prism.</summary>
    public static int Sides(PrismRenderer prism) => Math.Clamp(prism.Sides, 3, MaxSides);

    /// <summary>Writes the bottom ring into <c>corners[0..sides)</c> and the top ring after it.</summary>
    public static void Fill(PrismRenderer prism, int sides, Span<SysVector3> corners)
    {
        SysMatrix world = prism.Transform.WorldMatrix;
        float step = 2f * MathF.PI / sides;
        float start = prism.StartAngle * MathF.PI / 180f;
        float sx = prism.Radius * prism.Stretch.X, sz = prism.Radius * prism.Stretch.Y;
        for (int i = 0; i < sides; i++)
        {
            float a = start + (i * step);
            float x = MathF.Cos(a) * sx, z = MathF.Sin(a) * sz;
            corners[i] = SysVector3.Transform(new SysVector3(x, 0, z), world);
            corners[sides + i] = SysVector3.Transform(new SysVector3(x, prism.Height, z), world);
        }
    }
}
