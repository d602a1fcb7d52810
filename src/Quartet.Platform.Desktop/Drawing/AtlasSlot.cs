namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Where one picture sits in the atlas: page and pixel rectangle (Page −1: it did not fit).</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height)
{
    public bool Placed => Page >= 0;
}
