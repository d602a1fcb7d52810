using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop;

/// <summary>
/// The X library's own error handler ends the process (exit code 1) at the first error. A window
/// destroyed from outside (a window manager's kill, `xdotool windowclose`) makes every later draw
/// an error; here that is noted instead, so the app closes as if asked to, settings saved.
/// </summary>
public static class XErrors
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static XErrorHandler? s_handler;
    private static XErrorHandler? s_previous;
    private static volatile bool s_windowGone;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    /// <summary>Whether the window was destroyed from outside.</summary>
    public static bool WindowGone => s_windowGone;

    /// <summary>Puts the handler in place (on X11 only; harmless where there is no X library).</summary>
    public static void Install()
    {
        if (s_handler is not null || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        try
        {
            s_handler = OnError;
            IntPtr previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_handler));
            s_previous = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<XErrorHandler>(previous);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_handler = null;
        }
    }

    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: type, display, resourceid, serial, error_code, request_code, minor_code.
        byte code = Marshal.ReadByte(errorEvent, IntPtr.Size == 8 ? 32 : 16);
        if (s_windowGone || code is BadWindow or BadDrawable)
        {
            // Once the window is gone, what follows (closing its GL surface) fails too, and is of no matter.
            s_windowGone = true;
            return 0;
        }

        return s_previous?.Invoke(display, errorEvent) ?? 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);
}
