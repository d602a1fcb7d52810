/*
 * Holds the text and styling of a label for whatever draws it; nothing here measures or paints.
 * Each setter goes through Set, so a real change renews the element's change stamp.
 */
using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>One or more lines of text in its rectangle.</summary>
public sealed class UiLabel : UiElement
{
    private string _text = "";
    private float _fontSize = 32f;
    private Rgba _color = Rgba.White;
    private TextAlign _align = TextAlign.Center;
    private bool _bold;
    private bool _wrap;

    /// <summary>
    /// True only while each property that alters the pixels is set through Set; a plain
    /// auto-property here could leave old text on screen.
    /// </summary>
    public override bool TracksChanges => true;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public Rgba Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public TextAlign Align
    {
        get => _align;
        set => Set(ref _align, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Wraps long text onto more lines inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }
}
