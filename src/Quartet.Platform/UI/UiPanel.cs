using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A filled rectangle: a picture stretched (nine-sliced by the host when the picture has a border) or a flat colour.</summary>
public class UiPanel : UiElement
{
    public string? Picture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Corner size kept unstretched, in picture pixels.</summary>
    public float SliceBorder { get; set; }
}
