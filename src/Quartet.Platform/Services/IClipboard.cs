namespace Quartet.Platform.Services;

/// <summary>The desktop's clipboard.</summary>
public interface IClipboard
{
    /// <summary>False when the text could not be placed on the clipboard.</summary>
    bool SetText(string text);
}
