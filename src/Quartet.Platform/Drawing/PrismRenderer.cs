using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>
/// A solid right prism over a regular polygon, drawn shaded in the perspective 3D pass with depth:
/// its footprint lies in the local XZ plane, corners <see cref="Radius"/> from the centre (scaled by
/// <see cref="Stretch"/>), from y = 0 up to its top face at <see cref="Height"/>.
/// </summary>
public sealed class PrismRenderer : Renderer
{
    public int Sides { get; set; } = 6;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 0.25f;

    /// <summary>Angle of the first corner from +x towards +z, degrees.</summary>
    public float StartAngle { get; set; }

    public Vector2 Stretch { get; set; } = Vector2.One;

    /// <summary>The top face's colour, multiplied with <see cref="Renderer.Color"/>; the sides are a little darker.</summary>
    public Rgba TopColor { get; set; } = Rgba.White;
}
