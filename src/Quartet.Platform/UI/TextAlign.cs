/*
 * Lists the horizontal placements for a label's text; UiLabel.Align starts at Center.
 */
namespace Quartet.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
