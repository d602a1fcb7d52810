using System.Runtime.InteropServices;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Shows rectangles of the back buffer in the window without swapping buffers (an X11 GL extension
/// of Mesa's drivers). The back buffer then keeps its picture from frame to frame, so a frame need
/// only paint and show what changed: no kept copy, no copying it back.
/// </summary>
public sealed class SubBufferPresent
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private static XErrorHandler? s_handler;
    private static XErrorHandler? s_previous;
    private static volatile bool s_failed;

    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly CopySubBufferFn _copy;

    private SubBufferPresent(IntPtr display, IntPtr drawable, CopySubBufferFn copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBufferFn(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    /// <summary>The presenter for the GL context current on this thread, or null where the extension is not to be had.</summary>
    public static SubBufferPresent? TryCreate(ILog log)
    {
        // Off unless asked for: the driver was seen to drop the back buffer's contents now and then
        // (a fresh window among others), and nothing here can tell it happened, so old or black
        // areas would stay on screen. The kept picture of our own is slower but always whole.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("QUARTET_SUB_BUFFER") != "1")
        {
            return null;
        }

        try
        {
            IntPtr display = GlX.glXGetCurrentDisplay(), drawable = GlX.glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                return null;
            }

            string extensions = Marshal.PtrToStringAnsi(GlX.glXQueryExtensionsString(display, GlX.XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains(Extension))
            {
                return null;
            }

            IntPtr copy = GlX.glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                return null;
            }

            KeepXErrorsFromEndingTheApp();
            return new SubBufferPresent(display, drawable, Marshal.GetDelegateForFunctionPointer<CopySubBufferFn>(copy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"frames are shown by swapping buffers: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether showing a rectangle failed since the last call (the window was resized under it);
    /// buffers are then swapped until the driver has caught up.
    /// </summary>
    public static bool TakeFailure()
    {
        bool failed = s_failed;
        s_failed = false;
        return failed;
    }

    /// <summary>Shows a rectangle of the back buffer, given with y down from the top of a back buffer of <paramref name="bufferHeight"/>.</summary>
    public void Show(int x, int y, int width, int height, int bufferHeight)
    {
        if (width > 0 && height > 0)
        {
            // GL window coordinates count from the bottom.
            _copy(_display, _drawable, x, bufferHeight - (y + height), width, height);
        }
    }

    private static void KeepXErrorsFromEndingTheApp()
    {
        if (s_handler is not null)
        {
            return;
        }

        // A window made smaller by someone else for a moment is smaller than the rectangle being
        // shown; the X library's own handler would end the process for that. Such errors are noted
        // (the next frames swap instead); any other error goes to the handler that was there.
        s_handler = OnXError;
        IntPtr previous = GlX.XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_handler));
        s_previous = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<XErrorHandler>(previous);
    }

    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: type, display, resourceid, serial, error_code, request_code, minor_code.
        byte errorCode = Marshal.ReadByte(errorEvent, IntPtr.Size == 8 ? 32 : 16);
        const byte badValue = 2, badMatch = 8, badDrawable = 9;
        if (errorCode is badValue or badMatch or badDrawable)
        {
            s_failed = true;
            return 0;
        }

        return s_previous?.Invoke(display, errorEvent) ?? 0;
    }

    private static class GlX
    {
        [DllImport("libGL.so.1")]
        public static extern IntPtr glXGetCurrentDisplay();

        [DllImport("libGL.so.1")]
        public static extern IntPtr glXGetCurrentDrawable();

        [DllImport("libGL.so.1")]
        public static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

        [DllImport("libGL.so.1")]
        public static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XDefaultScreen(IntPtr display);

        [DllImport("libX11.so.6")]
        public static extern IntPtr XSetErrorHandler(IntPtr handler);
    }
}
