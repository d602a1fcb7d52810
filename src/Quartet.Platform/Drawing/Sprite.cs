using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>A rectangle of a picture with a pivot (0..1 from the bottom-left) and a pixels-per-world-unit figure.</summary>
public sealed record Sprite(string Picture, RectF Source, Vector2 Pivot, float PixelsPerUnit)
{
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);
}
