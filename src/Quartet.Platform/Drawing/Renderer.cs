using Quartet.Platform.Scenes;

namespace Quartet.Platform.Drawing;

/// <summary>Something the host draws for its object through the main camera, ordered by <see cref="SortingOrder"/>.</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    public Rgba Color { get; set; } = Rgba.White;
}
