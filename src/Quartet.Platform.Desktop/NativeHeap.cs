using System.Runtime.InteropServices;

namespace Quartet.Platform.Desktop;

/// <summary>
/// The C library's heap, where the software GL driver keeps textures and render targets. By
/// default glibc serves a block from its heap once a block as large has been freed (it raises its
/// own threshold for mapping blocks apart), and a freed heap block stays resident: every game's
/// atlas page and picture made and let go on leaving would add to memory for the rest of the run.
/// A fixed threshold keeps large blocks in mappings of their own, returned whole when freed. Fixing
/// it also fixes the trim threshold at its small default, so the heap's top would be given back and
/// taken again every frame (the golf frames cost twice as much): that one is set too.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks of this many bytes and over are mapped on their own.</summary>
    public const int MapFrom = 1 << 20;

    /// <summary>Free space kept at the heap's top before it is given back.</summary>
    public const int KeepAtTop = 8 << 20;

    // mallopt's parameter numbers (glibc's malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    private static int s_applied;

    /// <summary>Sets the threshold (once; Linux with glibc only); false where it could not be set.</summary>
    public static bool KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_applied, 1) == 1)
        {
            return false;
        }

        // A player's own setting of the variables wins.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_")))
        {
            return false;
        }

        try
        {
            return MallOpt(TrimThreshold, KeepAtTop) == 1 && MallOpt(MmapThreshold, MapFrom) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no such knob): its own ways stand.
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
}
