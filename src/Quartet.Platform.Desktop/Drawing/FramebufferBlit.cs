using System.Buffers;
using System.Runtime.InteropServices;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Copies the kept picture into the window's back buffer with the driver's framebuffer copy instead
/// of drawing it as a textured quad. A software rasteriser turns a same-size copy into a plain memory
/// copy, several times cheaper than shading every pixel of the window once more.
/// </summary>
/// <remarks>
/// MonoGame keeps render targets upside down (its shaders flip what they draw into one), so the copy
/// flips rows back; in the driver's own memory order both pictures then run the same way. The GL
/// state touched here (framebuffer bindings, the scissor test) is put back as MonoGame left it.
/// </remarks>
public sealed class FramebufferBlit
{
    private const int ScissorTest = 0x0C11;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private const int Framebuffer = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DrawFramebufferBinding = 0x8CA6;
    private const int ColorAttachment0 = 0x8CE0;
    private const int AttachmentObjectType = 0x8CD0;
    private const int AttachmentObjectName = 0x8CD1;
    private const int TextureObject = 0x1702;
    private const int TextureBinding2D = 0x8069;
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private const int FramebufferComplete = 0x8CD5;

    private readonly GetIntegerFn _getInteger;
    private readonly BindFramebufferFn _bind;
    private readonly BlitFramebufferFn _blit;
    private readonly IsEnabledFn _isEnabled;
    private readonly CapFn _enable;
    private readonly CapFn _disable;
    private readonly GetErrorFn _getError;
    private readonly GetAttachmentFn _getAttachment;
    private readonly BindTextureFn _bindTexture;
    private readonly TexImageFn _texImage;
    private readonly CheckStatusFn _checkStatus;
    private readonly ReadPixelsFn _readPixels;

    private FramebufferBlit(IntPtr getInteger, IntPtr bind, IntPtr blit, IntPtr isEnabled, IntPtr enable, IntPtr disable, IntPtr getError,
        IntPtr getAttachment, IntPtr bindTexture, IntPtr texImage, IntPtr checkStatus, IntPtr readPixels)
    {
        _readPixels = Marshal.GetDelegateForFunctionPointer<ReadPixelsFn>(readPixels);
        _getAttachment = Marshal.GetDelegateForFunctionPointer<GetAttachmentFn>(getAttachment);
        _bindTexture = Marshal.GetDelegateForFunctionPointer<BindTextureFn>(bindTexture);
        _texImage = Marshal.GetDelegateForFunctionPointer<TexImageFn>(texImage);
        _checkStatus = Marshal.GetDelegateForFunctionPointer<CheckStatusFn>(checkStatus);
        _getInteger = Marshal.GetDelegateForFunctionPointer<GetIntegerFn>(getInteger);
        _bind = Marshal.GetDelegateForFunctionPointer<BindFramebufferFn>(bind);
        _blit = Marshal.GetDelegateForFunctionPointer<BlitFramebufferFn>(blit);
        _isEnabled = Marshal.GetDelegateForFunctionPointer<IsEnabledFn>(isEnabled);
        _enable = Marshal.GetDelegateForFunctionPointer<CapFn>(enable);
        _disable = Marshal.GetDelegateForFunctionPointer<CapFn>(disable);
        _getError = Marshal.GetDelegateForFunctionPointer<GetErrorFn>(getError);
    }

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetAttachmentFn(int target, int attachment, int name, out int value);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void BindTextureFn(int target, int texture);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void TexImageFn(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate int CheckStatusFn(int target);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void ReadPixelsFn(int x, int y, int width, int height, int format, int type, [Out] byte[] pixels);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetIntegerFn(int name, out int value);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void BindFramebufferFn(int target, int framebuffer);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void BlitFramebufferFn(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate byte IsEnabledFn(int cap);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void CapFn(int cap);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate int GetErrorFn();

    /// <summary>The copy for the GL context current on this thread, or null where it is not to be had (QUARTET_BLIT=0 turns it off).</summary>
    public static FramebufferBlit? TryCreate(ILog log)
    {
        if (Environment.GetEnvironmentVariable("QUARTET_BLIT") == "0")
        {
            return null;
        }

        try
        {
            if (!Sdl.TryLoad(out IntPtr getProc))
            {
                return null;
            }

            var get = Marshal.GetDelegateForFunctionPointer<GetProcAddressFn>(getProc);
            IntPtr getInteger = get("glGetIntegerv"), bind = get("glBindFramebuffer"), blit = get("glBlitFramebuffer");
            IntPtr isEnabled = get("glIsEnabled"), enable = get("glEnable"), disable = get("glDisable"), getError = get("glGetError");
            IntPtr getAttachment = get("glGetFramebufferAttachmentParameteriv"), bindTexture = get("glBindTexture");
            IntPtr texImage = get("glTexImage2D"), checkStatus = get("glCheckFramebufferStatus"), readPixels = get("glReadPixels");
            if (getInteger == IntPtr.Zero || bind == IntPtr.Zero || blit == IntPtr.Zero || isEnabled == IntPtr.Zero
                || enable == IntPtr.Zero || disable == IntPtr.Zero || getError == IntPtr.Zero || getAttachment == IntPtr.Zero
                || bindTexture == IntPtr.Zero || texImage == IntPtr.Zero || checkStatus == IntPtr.Zero || readPixels == IntPtr.Zero)
            {
                return null;
            }

            return new FramebufferBlit(getInteger, bind, blit, isEnabled, enable, disable, getError, getAttachment, bindTexture, texImage, checkStatus, readPixels);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"the kept picture is drawn to the window: {e.Message}");
            return null;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>The framebuffer drawn into now (call with the kept picture set as the render target).</summary>
    public int BoundFramebuffer()
    {
        _getInteger(DrawFramebufferBinding, out int fb);
        return fb;
    }

    /// <summary>
    /// Gives the picture of the framebuffer bound now (a new, empty render target) the window's byte
    /// order (blue first, as X11 windows keep theirs), so that the copy can move rows as they are; false when the driver would not.
    /// </summary>
    public bool StoreAsWindowDoes(int width, int height)
    {
        ClearErrors();
        _getAttachment(Framebuffer, ColorAttachment0, AttachmentObjectType, out int type);
        if (type != TextureObject)
        {
            return false;
        }

        _getAttachment(Framebuffer, ColorAttachment0, AttachmentObjectName, out int texture);
        _getInteger(TextureBinding2D, out int bound);
        _bindTexture(Texture2D, texture);
        _texImage(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, IntPtr.Zero);
        _bindTexture(Texture2D, bound);
        return _getError() == 0 && _checkStatus(Framebuffer) == FramebufferComplete;
    }

    /// <summary>
    /// Copies <paramref name="source"/> (a framebuffer of the same size, upside down) into the back
    /// buffer, which MonoGame has bound; false when the driver refused, and nothing may be relied on.
    /// </summary>
    public bool Copy(int source, int width, int height)
    {
        ClearErrors();
        bool scissor = _isEnabled(ScissorTest) != 0;
        if (scissor)
        {
            _disable(ScissorTest);
        }

        _bind(ReadFramebuffer, source);
        _bind(DrawFramebuffer, 0);
        _blit(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        _bind(Framebuffer, 0);
        if (scissor)
        {
            _enable(ScissorTest);
        }

        return _getError() == 0;
    }

    /// <summary>
    /// Moves <paramref name="rows"/> rows of <paramref name="width"/> pixels from x within the
    /// framebuffer of a render target (kept upside down, so its rows count from the picture's top),
    /// from the row <paramref name="fromY"/> to <paramref name="toY"/>, through
    /// <paramref name="scratch"/>: a copy onto itself that overlaps is undefined. The binding is put back.
    /// </summary>
    public bool Move(int framebuffer, int scratch, int x, int fromY, int toY, int width, int rows)
    {
        ClearErrors();
        _getInteger(DrawFramebufferBinding, out int bound);
        bool scissor = _isEnabled(ScissorTest) != 0;
        if (scissor)
        {
            _disable(ScissorTest);
        }

        _bind(ReadFramebuffer, framebuffer);
        _bind(DrawFramebuffer, scratch);
        _blit(x, fromY, x + width, fromY + rows, 0, 0, width, rows, ColorBufferBit, Nearest);
        _bind(ReadFramebuffer, scratch);
        _bind(DrawFramebuffer, framebuffer);
        _blit(0, 0, width, rows, x, toY, x + width, toY + rows, ColorBufferBit, Nearest);
        _bind(Framebuffer, bound);
        if (scissor)
        {
            _enable(ScissorTest);
        }

        return _getError() == 0;
    }

    /// <summary>
    /// Whether the back buffer now holds exactly the picture of <paramref name="source"/>, rows
    /// flipped as <see cref="Copy"/> flips them (read back once per kept picture, not per frame).
    /// </summary>
    public bool CopiedAlike(int source, int width, int height)
    {
        // Read in strips into pooled buffers: no large arrays held, none left behind.
        int row = width * 4, strip = Math.Max(1, Math.Min(height, 65536 / row));
        byte[] kept = ArrayPool<byte>.Shared.Rent(row * strip), shown = ArrayPool<byte>.Shared.Rent(row * strip);
        try
        {
            for (int y0 = 0; y0 < height; y0 += strip)
            {
                int rows = Math.Min(strip, height - y0);
                _bind(ReadFramebuffer, source);
                _readPixels(0, y0, width, rows, Rgba, UnsignedByte, kept);
                _bind(ReadFramebuffer, 0);
                _readPixels(0, height - y0 - rows, width, rows, Rgba, UnsignedByte, shown);
                if (!StripsAlike(kept, shown, row, rows))
                {
                    return false;
                }
            }

            return _getError() == 0;
        }
        finally
        {
            _bind(Framebuffer, 0);
            ArrayPool<byte>.Shared.Return(kept);
            ArrayPool<byte>.Shared.Return(shown);
        }
    }

    /// <summary>Whether the kept rows equal the shown ones taken bottom up, alpha aside (the window's buffer may have none).</summary>
    private static bool StripsAlike(byte[] kept, byte[] shown, int row, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            ReadOnlySpan<byte> a = kept.AsSpan(y * row, row), b = shown.AsSpan((rows - 1 - y) * row, row);
            for (int x = 0; x < row; x += 4)
            {
                if (a[x] != b[x] || a[x + 1] != b[x + 1] || a[x + 2] != b[x + 2])
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void ClearErrors()
    {
        // Errors left over from earlier calls are not ours (a few at most; a lost context repeats its own).
        for (int i = 0; i < 8 && _getError() != 0; i++)
        {
        }
    }

    private static class Sdl
    {
        private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"];

        /// <summary>SDL's GL function lookup, from the SDL library MonoGame has loaded already.</summary>
        public static bool TryLoad(out IntPtr getProcAddress)
        {
            getProcAddress = IntPtr.Zero;
            foreach (string name in Names)
            {
                if ((NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, null, out IntPtr lib) || NativeLibrary.TryLoad(name, out lib))
                    && NativeLibrary.TryGetExport(lib, "SDL_GL_GetProcAddress", out getProcAddress))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
