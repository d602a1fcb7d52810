using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop;

/// <summary>
/// A terminal's Ctrl+C or hang-up, or a session's SIGTERM, asks the app to close as its quit
/// button does. Installed first thing at start-up, so a signal that comes while the window and the
/// app are still coming up ends the run cleanly at its first frame instead of cutting it off.
/// </summary>
public static class ShutdownSignals
{
    private static readonly object Gate = new();
    private static PosixSignalRegistration[]? s_registrations;
    private static volatile bool s_requested;

    /// <summary>Whether a signal asked the app to close.</summary>
    public static bool Requested => s_requested;

    public static void Install()
    {
        lock (Gate)
        {
            if (s_registrations is not null || OperatingSystem.IsBrowser())
            {
                return;
            }

            s_registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            ];
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Handled here: the game loop ends at its next frame.
        context.Cancel = true;
        s_requested = true;
    }
}
