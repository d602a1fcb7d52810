using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A filled rectangle: a picture stretched (nine-sliced by the host when the picture has a border) or a flat colour.</summary>
public class UiPanel : UiElement
{
    private string? _picture;
    private Rgba _color = Rgba.White;
    private float _sliceBorder;

    // Kinds made from a panel track their own properties only once they say so.
    public override bool TracksChanges => GetType() == typeof(UiPanel);

    public string? Picture
    {
        get => _picture;
        set => Set(ref _picture, value);
    }

    public Rgba Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Corner size kept unstretched, in picture pixels.</summary>
    public float SliceBorder
    {
        get => _sliceBorder;
        set => Set(ref _sliceBorder, value);
    }
}
