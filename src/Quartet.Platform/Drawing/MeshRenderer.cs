using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>A coloured triangle list in its object's local space.</summary>
public sealed class MeshRenderer : Renderer
{
    private Vector3[] _vertices = [];
    private Rgba[] _colors = [];
    private int[] _indices = [];
    private bool _lit;
    private int _version;

    /// <summary>Set a new array, or change this one in place and raise <see cref="Version"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set => Set(ref _vertices, value);
    }

    /// <summary>One colour per vertex, or empty to use <see cref="Renderer.Color"/>.</summary>
    public Rgba[] Colors
    {
        get => _colors;
        set => Set(ref _colors, value);
    }

    public int[] Indices
    {
        get => _indices;
        set => Set(ref _indices, value);
    }

    /// <summary>Drawn in the perspective 3D pass with depth and simple lighting instead of flat in 2D.</summary>
    public bool Lit
    {
        get => _lit;
        set => Set(ref _lit, value);
    }

    /// <summary>Bumped by the owner whenever the arrays change, so hosts can keep uploaded copies.</summary>
    public int Version
    {
        get => _version;
        set
        {
            _version = value;

            // Always a change: the arrays were written in place, whatever number the owner chose.
            MarkChanged();
        }
    }

    public override bool TracksChanges => true;
}
