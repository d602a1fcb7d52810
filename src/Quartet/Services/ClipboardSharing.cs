using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>Sharing on a desktop: the text goes to the clipboard and a notice says so.</summary>
public sealed class ClipboardSharing(IClipboard clipboard, Toasts toasts) : ISharing
{
    public bool Share(string text, string subject)
    {
        bool copied = clipboard.SetText(text);
        toasts.Post(copied ? $"{subject}: copied to the clipboard" : "The clipboard could not be reached");
        return copied;
    }
}
