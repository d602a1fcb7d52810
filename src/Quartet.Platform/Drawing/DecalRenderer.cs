using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>
/// A picture on a quad in the local XZ plane facing +y, drawn in the perspective 3D pass with depth,
/// so solids in front of it hide it. The picture's top edge points along +z, its right edge along +x.
/// </summary>
public sealed class DecalRenderer : Renderer
{
    public string? Picture { get; set; }

    /// <summary>Width along x and height along z, world units before scaling.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Height of the quad above the local origin, along +y.</summary>
    public float Lift { get; set; }
}
