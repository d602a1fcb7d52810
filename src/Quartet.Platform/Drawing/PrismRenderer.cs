using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>
/// A solid right prism over a regular polygon, drawn shaded in the perspective 3D pass with depth:
/// its footprint lies in the local XZ plane, corners <see cref="Radius"/> from the centre (scaled by
/// <see cref="Stretch"/>), from y = 0 up to its top face at <see cref="Height"/>.
/// </summary>
public sealed class PrismRenderer : Renderer
{
    private int _sides = 6;
    private float _radius = 0.5f;
    private float _height = 0.25f;
    private float _startAngle;
    private Vector2 _stretch = Vector2.One;
    private Rgba _topColor = Rgba.White;
    private DecalRenderer? _topDecal;
    private float _hiddenBelow = -2f;

    public int Sides
    {
        get => _sides;
        set => Set(ref _sides, value);
    }

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    /// <summary>Angle of the first corner from +x towards +z, degrees.</summary>
    public float StartAngle
    {
        get => _startAngle;
        set => Set(ref _startAngle, value);
    }

    public Vector2 Stretch
    {
        get => _stretch;
        set => Set(ref _stretch, value);
    }

    /// <summary>The top face's colour, multiplied with <see cref="Renderer.Color"/>; the sides are a little darker.</summary>
    public Rgba TopColor
    {
        get => _topColor;
        set => Set(ref _topColor, value);
    }

    /// <summary>
    /// A decal lying centred on the top face, with the prism's own axes. Where prisms are painted
    /// flat, the top and this decal are one picture, made once and drawn as one quad.
    /// </summary>
    public DecalRenderer? TopDecal
    {
        get => _topDecal;
        set => Set(ref _topDecal, value);
    }

    /// <summary>
    /// The prism is not drawn while the cosine between its top's normal and the way to the eye is
    /// below this: turned that far away it lies wholly behind a solid that hides it (a tile on the
    /// far side of a drum). Below −1, the default, it is always drawn.
    /// </summary>
    public float HiddenBelow
    {
        get => _hiddenBelow;
        set => Set(ref _hiddenBelow, value);
    }

    public override bool TracksChanges => true;
}
