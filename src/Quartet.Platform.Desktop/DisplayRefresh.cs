using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop;

/// <summary>
/// The refresh rate of the display a window is on, from the window library, so frames are paced to
/// it where v-sync does not hold them back; 60 a second where the display does not say.
/// </summary>
internal static class DisplayRefresh
{
    public const double Fallback = 60;

    /// <summary>Frames a second of the display showing <paramref name="window"/> (an SDL window).</summary>
    public static double Of(IntPtr window)
    {
        try
        {
            int display = window == IntPtr.Zero ? 0 : Math.Max(0, SDL_GetWindowDisplayIndex(window));
            return SDL_GetCurrentDisplayMode(display, out Mode mode) == 0 ? Sensible(mode.RefreshRate) : Fallback;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fallback;
        }
    }

    /// <summary>A reported rate, or the fallback where it is unknown (0) or implausible.</summary>
    public static double Sensible(int hz) => hz is >= 24 and <= 500 ? hz : Fallback;

    [StructLayout(LayoutKind.Sequential)]
    private struct Mode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

#pragma warning disable SYSLIB1054 // plain imports need no unsafe code in this project
    [DllImport("libSDL2-2.0.so.0")]
    private static extern int SDL_GetWindowDisplayIndex(IntPtr window);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern int SDL_GetCurrentDisplayMode(int displayIndex, out Mode mode);
#pragma warning restore SYSLIB1054
}
