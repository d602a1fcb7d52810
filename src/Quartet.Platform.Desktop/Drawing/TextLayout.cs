namespace Quartet.Platform.Desktop.Drawing;

/// <summary>A label's lines at one pixel size, kept until its text, size or width changes.</summary>
public sealed class TextLayout
{
    public List<string> Lines { get; } = new();

    public List<float> Widths { get; } = new();

    public string Text { get; set; } = "";

    public int PixelSize { get; set; }

    public float MaxWidth { get; set; }

    public bool Wrap { get; set; }

    public bool Bold { get; set; }

    public float LineHeight { get; set; }

    public bool Matches(string text, int pixelSize, float maxWidth, bool wrap, bool bold) =>
        string.Equals(text, Text, StringComparison.Ordinal) && pixelSize == PixelSize && wrap == Wrap && bold == Bold && (!wrap || maxWidth == MaxWidth);
}
