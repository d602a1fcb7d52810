/*
 * Sizes a sprite's quad from its source pixels, shifts it by the pivot and takes the corners to
 * world space from the local plane z = 0.
 */
using Quartet.Platform.Drawing;
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>The world corners of a sprite: its rectangle in units, around the pivot, through the object's transform.</summary>
public static class SpriteGeometry
{
    public static void Corners(Sprite sprite, in SysMatrix world, out SysVector3 topLeft, out SysVector3 topRight, out SysVector3 bottomLeft, out SysVector3 bottomRight)
    {
        // Zero or negative falls back to 100, keeping the divisions finite.
        float ppu = sprite.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;
        float w = sprite.Source.Width / ppu, h = sprite.Source.Height / ppu;
        // The pivot is a fraction from the bottom left: 200 pixels at 100 per unit with Pivot.X
        // 0.25 span -0.5 to 1.5.
        float left = -sprite.Pivot.X * w, bottom = -sprite.Pivot.Y * h;
        float right = left + w, top = bottom + h;
        topLeft = SysVector3.Transform(new SysVector3(left, top, 0), world);
        topRight = SysVector3.Transform(new SysVector3(right, top, 0), world);
        bottomLeft = SysVector3.Transform(new SysVector3(left, bottom, 0), world);
        bottomRight = SysVector3.Transform(new SysVector3(right, bottom, 0), world);
    }
}
