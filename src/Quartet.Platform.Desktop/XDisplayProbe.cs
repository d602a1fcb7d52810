using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop;

/// <summary>
/// Whether the X server that DISPLAY names answers. When it does not, the window library quietly
/// draws offscreen, so the app would run where nobody sees it.
/// </summary>
public static class XDisplayProbe
{
    /// <summary>False only when DISPLAY is set and no X server answers it; true when it answers or cannot be asked.</summary>
    public static bool Answers(string display)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display))
        {
            return true;
        }

        IntPtr name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            IntPtr connection = XOpenDisplay(name);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

#pragma warning disable SYSLIB1054 // plain imports need no unsafe code in this project
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
#pragma warning restore SYSLIB1054
}
