using Microsoft.Xna.Framework;
using SysMatrix = System.Numerics.Matrix4x4;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Engine matrices to the ones the effects take; both are row-vector, so the fields copy straight over.</summary>
internal static class XnaMatrix
{
    public static Matrix From(SysMatrix m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);
}
