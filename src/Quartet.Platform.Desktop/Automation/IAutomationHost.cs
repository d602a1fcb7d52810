using Microsoft.Xna.Framework;
using Quartet.Platform.Desktop.Diagnostics;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>What the automation commands need from the window that serves them.</summary>
public interface IAutomationHost
{
    /// <summary>Where the canvas sits inside the client area.</summary>
    Letterbox Letterbox { get; }

    /// <summary>The client area on the screen.</summary>
    Rectangle ClientBounds { get; }

    /// <summary>Whether fullscreen is on (granted or not), and the back buffer's size.</summary>
    bool IsFullScreen => false;

    Point BackBufferSize => new(ClientBounds.Width, ClientBounds.Height);

    FrameStats Stats { get; }

    /// <summary>Milliseconds from process start to the first presented frame, or −1 before it.</summary>
    double StartupMs { get; }

    /// <summary>The scene last opened and the milliseconds from asking for it to its first presented frame (−1 while it is not yet shown).</summary>
    (string Scene, double Ms) LastOpen => ("", -1);

    /// <summary>Bytes of pictures held on the GPU, and the picture groups held besides the shared ones.</summary>
    (long Bytes, IReadOnlyList<string> Groups) HeldPictures => (0, []);

    /// <summary>Captures the next drawn frame to a PNG and then answers the request.</summary>
    void CaptureNextFrame(string path, AutomationRequest request);

    void Quit();
}
