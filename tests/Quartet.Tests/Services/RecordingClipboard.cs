/*
 * Holds the last text set in memory, so a test can read back what was copied.
 */
using Quartet.Platform.Services;

namespace Quartet.Tests.Services;

internal sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }

    public string? GetText() => Text;

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
