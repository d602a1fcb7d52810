using Quartet.Platform.Services;

namespace Quartet.Tests.Services;

internal sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
