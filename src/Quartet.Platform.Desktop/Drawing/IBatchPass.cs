using Microsoft.Xna.Framework;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Drawing of its own (a 3D pass) that takes its place between the batch's triangles. The batch
/// calls it when it plays the frame back, once per area being redrawn.
/// </summary>
public interface IBatchPass
{
    /// <summary>Draws with the scissor test on, limited to <paramref name="scissor"/> in render-target pixels; returns the draw calls made.</summary>
    int Draw(Rectangle scissor);
}
