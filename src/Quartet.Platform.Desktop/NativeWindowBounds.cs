using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Quartet.Platform.Desktop;

/// <summary>
/// Where the X server has our window and how big it really is. After a fullscreen change the
/// window library reports the size it asked for; without a window manager nobody grants it, and a
/// back buffer of that size would be shown cut. Null answers where X cannot be asked.
/// </summary>
internal static class NativeWindowBounds
{
    private const int SysWmX11 = 2;

    private static IntPtr _display;
    private static GetWmInfoFn? _getWmInfo;
    private static bool _broken;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWmInfoFn(IntPtr window, IntPtr info);

    public static Rectangle? Get(IntPtr sdlWindow)
    {
        if (_broken || !OperatingSystem.IsLinux() || sdlWindow == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            if (_display == IntPtr.Zero && !Open())
            {
                return null;
            }

            IntPtr xWindow = XWindowOf(sdlWindow);
            if (xWindow == IntPtr.Zero
                || XGetGeometry(_display, xWindow, out IntPtr root, out _, out _, out uint width, out uint height, out _, out _) == 0
                || XTranslateCoordinates(_display, xWindow, root, 0, 0, out int x, out int y, out _) == 0)
            {
                return null;
            }

            return new Rectangle(x, y, (int)width, (int)height);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _broken = true;
            return null;
        }
    }

    private static bool Open()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : "libSDL2-2.0.so.0";
        if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out IntPtr sdl)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetWindowWMInfo", out IntPtr get))
        {
            _broken = true;
            return false;
        }

        _getWmInfo = Marshal.GetDelegateForFunctionPointer<GetWmInfoFn>(get);
        _display = XOpenDisplay(IntPtr.Zero);
        _broken = _display == IntPtr.Zero;
        return !_broken;
    }

    private static IntPtr XWindowOf(IntPtr sdlWindow)
    {
        // SDL_SysWMinfo: the version (three bytes), the subsystem (an int at 4), then for X11 the
        // display pointer at 8 and the window at 16; the union is padded to 64 bytes.
        IntPtr info = Marshal.AllocHGlobal(128);
        try
        {
            for (int i = 0; i < 128; i++)
            {
                Marshal.WriteByte(info, i, 0);
            }

            Marshal.WriteByte(info, 0, 2);
            Marshal.WriteByte(info, 1, 0);
            Marshal.WriteByte(info, 2, 18);
            if (_getWmInfo!(sdlWindow, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11)
            {
                return IntPtr.Zero;
            }

            return Marshal.ReadIntPtr(info, 16);
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }

#pragma warning disable SYSLIB1054 // plain imports need no unsafe code in this project
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern int XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int srcX, int srcY, out int destX, out int destY, out IntPtr child);
#pragma warning restore SYSLIB1054
}
