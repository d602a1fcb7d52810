using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop.Input;

/// <summary>
/// Asks the X server itself where the pointer is. On X servers without a window manager the
/// window's own mouse state (and SDL's cached global one) stops following the pointer while a
/// button is held, which would freeze every drag; a direct query keeps following it.
/// </summary>
internal static class GlobalPointer
{
    private static IntPtr _display;
    private static IntPtr _root;
    private static bool _broken;

    public static bool TryGet(out int x, out int y)
    {
        x = 0;
        y = 0;
        if (_broken || !OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            if (_display == IntPtr.Zero)
            {
                _display = XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero)
                {
                    _broken = true;
                    return false;
                }

                _root = XDefaultRootWindow(_display);
            }

            return XQueryPointer(_display, _root, out _, out _, out x, out y, out _, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // plain imports need no unsafe code in this project
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
#pragma warning restore SYSLIB1054
}
