using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>
/// A picture on a quad in the local XZ plane facing +y, drawn in the perspective 3D pass with depth,
/// so solids in front of it hide it. The picture's top edge points along +z, its right edge along +x.
/// </summary>
public sealed class DecalRenderer : Renderer
{
    private string? _picture;
    private Vector2 _size = Vector2.One;
    private float _lift;

    public string? Picture
    {
        get => _picture;
        set => Set(ref _picture, value);
    }

    /// <summary>Width along x and height along z, world units before scaling.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>Height of the quad above the local origin, along +y.</summary>
    public float Lift
    {
        get => _lift;
        set => Set(ref _lift, value);
    }

    public override bool TracksChanges => true;
}
