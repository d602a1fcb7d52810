using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>A dotted line along the path a shot would take at first: its direction and strength at a glance.</summary>
public sealed class ShotPreview : Component
{
    public readonly List<SpriteRenderer> dots = new();

    /// <summary>Seconds of flight between two dots.</summary>
    public float spacing = 0.07f;

    public void Show(Vector2 from, Vector2 velocity, Vector2 acceleration, Rgba colour)
    {
        for (int i = 0; i < dots.Count; i++)
        {
            float t = spacing * (i + 1);
            Vector2 p = from + (velocity * t) + (acceleration * (0.5f * t * t));
            SpriteRenderer dot = dots[i];
            dot.Transform.Position = new Vector3(p, 4f);
            // Dots fade towards the end of the line.
            dot.Color = colour.WithAlpha((byte)(230 - (i * 150 / Math.Max(1, dots.Count))));
        }
    }

    public void Hide()
    {
        for (int i = 0; i < dots.Count; i++)
        {
            if (dots[i].Color.A != 0)
            {
                dots[i].Color = Rgba.Transparent;
            }
        }
    }
}
