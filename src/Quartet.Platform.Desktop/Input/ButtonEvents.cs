using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop.Input;

/// <summary>
/// The left button's presses and releases as the window library receives them, between frames.
/// Reading the mouse once a frame loses a click whose press and release both fall into one frame
/// (a short click, a frame held up by a busy machine); the events never miss it.
/// </summary>
public static class ButtonEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    private static EventFilter? s_filter;
    private static Action<bool>? s_onLeft;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(IntPtr filter, IntPtr userData);

    /// <summary>Calls <paramref name="onLeft"/> with each press (true) and release (false); false where the library cannot be reached (frames are then read as before).</summary>
    public static bool Watch(Action<bool> onLeft)
    {
        s_onLeft = onLeft;
        if (s_filter is not null)
        {
            return true;
        }

        try
        {
            string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out IntPtr sdl)
                || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out IntPtr add))
            {
                return false;
            }

            s_filter = OnEvent;
            Marshal.GetDelegateForFunctionPointer<AddEventWatchFn>(add)(Marshal.GetFunctionPointerForDelegate(s_filter), IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button.
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, 16) == LeftButton)
        {
            s_onLeft?.Invoke(type == MouseButtonDown);
        }

        return 1;
    }
}
