/*
 * Routes sprite and flip changes through Set, so they renew the stamp partial redraws rely on.
 */
namespace Quartet.Platform.Drawing;

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private bool _flipX;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public bool FlipX
    {
        get => _flipX;
        set => Set(ref _flipX, value);
    }

    /// <summary>
    /// Stays true only while every pixel-changing property here uses Set.
    /// </summary>
    public override bool TracksChanges => true;
}
