using System.Runtime.InteropServices;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop;

/// <summary>
/// The software GL rasteriser starts a thread per core, which a small window cannot use and a still
/// one pays for in wake-ups. Its count is chosen before the window opens, unless the user chose.
/// </summary>
public static class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>
    /// Threads for a window of about a million pixels on a machine of that many cores: half of them,
    /// so other work keeps room, and at most 8. A turning 3D scene drew 1.4× as fast on 7 as on 4,
    /// and only 5 % faster again on 12.
    /// </summary>
    public static int For(int cores) => Math.Clamp(cores / 2, 1, 8);

    /// <summary>Sets the count in the process environment, where the GL driver reads it; returns what holds now.</summary>
    public static string Apply(ILog? log)
    {
        string? given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given))
        {
            return given;
        }

        string value = For(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                // The runtime keeps its own copy of the environment; the driver reads the C library's.
                if (SetEnv(Variable, value, 0) != 0)
                {
                    log?.Warn($"{Variable} could not be set");
                    return "";
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                log?.Warn($"{Variable} could not be set: {e.Message}");
                return "";
            }
        }

        Environment.SetEnvironmentVariable(Variable, value);
        return value;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
