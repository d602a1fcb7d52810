using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>One or more lines of text in its rectangle.</summary>
public sealed class UiLabel : UiElement
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Wraps long text onto more lines inside the rectangle's width.</summary>
    public bool Wrap { get; set; }
}
