using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The GL renderer's own name (GL_RENDERER), read once the window's context is current, and whether
/// it is one of the software rasterisers, which fill every pixel (and every sample) on the CPU.
/// </summary>
public static class GlRenderer
{
    private const int RendererName = 0x1F01;

    private static readonly string[] Software = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "swrast"];

    /// <summary>Whether a renderer of this name draws on the CPU.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (string name in Software)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The current context's renderer, or empty when it cannot be asked.</summary>
    public static string Read()
    {
        try
        {
            foreach (string lib in (string[])["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"])
            {
                if ((NativeLibrary.TryLoad(lib, typeof(GlRenderer).Assembly, null, out IntPtr sdl) || NativeLibrary.TryLoad(lib, out sdl))
                    && NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out IntPtr lookup))
                {
                    IntPtr getString = Marshal.GetDelegateForFunctionPointer<GetProcAddressFn>(lookup)("glGetString");
                    if (getString == IntPtr.Zero)
                    {
                        return "";
                    }

                    IntPtr text = Marshal.GetDelegateForFunctionPointer<GetStringFn>(getString)(RendererName);
                    return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }

        return "";
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFn(int name);
}
