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

    /// <summary>Captures the next drawn frame to a PNG and then answers the request.</summary>
    void CaptureNextFrame(string path, AutomationRequest request);

    void Quit();
}
