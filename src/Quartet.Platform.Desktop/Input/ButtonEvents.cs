using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop.Input;

/// <summary>
/// The left and right buttons' presses and releases as the window library receives them, between
/// frames. Reading the mouse once a frame loses a click whose press and release both fall into one
/// frame (a short click, a frame held up by a busy machine); the events never miss it. They are also
/// the only word that a press was made in our window: the polled state is the pointer's, anywhere.
/// </summary>
public static class ButtonEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    public const byte LeftButton = 1;
    public const byte RightButton = 3;

    private static EventFilter? s_filter;
    private static Action<byte, bool>? s_onButton;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(IntPtr filter, IntPtr userData);

    /// <summary>Calls <paramref name="onButton"/> with the button and each press (true) or release (false); false where the library cannot be reached (frames are then read as before).</summary>
    public static bool Watch(Action<byte, bool> onButton)
    {
        s_onButton = onButton;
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
        if (type == MouseButtonDown || type == MouseButtonUp)
        {
            byte button = Marshal.ReadByte(sdlEvent, 16);
            if (button == LeftButton || button == RightButton)
            {
                s_onButton?.Invoke(button, type == MouseButtonDown);
            }
        }

        return 1;
    }
}
