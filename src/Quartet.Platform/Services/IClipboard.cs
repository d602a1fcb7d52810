namespace Quartet.Platform.Services;

/// <summary>The desktop's clipboard.</summary>
public interface IClipboard
{
    /// <summary>False when the text could not be placed on the clipboard.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or null when there is none or it cannot be read.</summary>
    string? GetText() => null;
}
