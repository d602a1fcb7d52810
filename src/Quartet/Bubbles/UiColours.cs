using Quartet.Platform.Drawing;

namespace Quartet.Bubbles;

/// <summary>The few text colours of the bubble displays.</summary>
internal static class UiColours
{
    public static readonly Rgba Soft = new(196, 190, 230);
    public static readonly Rgba Warn = new(255, 150, 110);
}
