using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>A coloured triangle list in its object's local space.</summary>
public sealed class MeshRenderer : Renderer
{
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>One colour per vertex, or empty to use <see cref="Renderer.Color"/>.</summary>
    public Rgba[] Colors { get; set; } = [];

    public int[] Indices { get; set; } = [];

    /// <summary>Drawn in the perspective 3D pass with depth and simple lighting instead of flat in 2D.</summary>
    public bool Lit { get; set; }

    /// <summary>Bumped by the owner whenever the arrays change, so hosts can keep uploaded copies.</summary>
    public int Version { get; set; }
}
