using System.Diagnostics;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>Peak resident memory of this process.</summary>
public static class ProcessMemory
{
    public static double PeakRssMb()
    {
        try
        {
            // VmHWM is the kernel's high-water mark of resident memory, in kB.
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        using Process self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static readonly Lazy<DateTime> Started = new(() =>
    {
        using Process self = Process.GetCurrentProcess();
        return self.StartTime;
    });

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceStartMs() => (DateTime.Now - Started.Value).TotalMilliseconds;
}
