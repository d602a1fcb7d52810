/*
 * Reads memory figures from the kernel's status file, falling back to the runtime's process
 * counters when that gives no value, and measures the time since the process started.
 */
using System.Diagnostics;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>Peak resident memory of this process.</summary>
public static class ProcessMemory
{
    // VmHWM is the kernel's high-water mark of resident memory, in kB.
    public static double PeakRssMb() => StatusMb("VmHWM:") ?? PeakWorkingSetMb();

    /// <summary>Resident memory now.</summary>
    public static double RssMb() => StatusMb("VmRSS:") ?? WorkingSetMb();

    private static double? StatusMb(string field)
    {
        // A missing or unreadable file, an absent field or a malformed number all end in null,
        // which sends the callers to their fallback.
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    // "VmRSS:   20480 kB" becomes "20480 kB" once trimmed, then "20480", and so 20
                    // MB.
                    string kb = line[field.Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return null;
    }

    private static double PeakWorkingSetMb()
    {
        using Process self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static double WorkingSetMb()
    {
        using Process self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// The start time never changes, so it is looked up once, on first use. It is local time, which
    /// is why it is subtracted from DateTime.Now.
    /// </summary>
    private static readonly Lazy<DateTime> Started = new(() =>
    {
        using Process self = Process.GetCurrentProcess();
        return self.StartTime;
    });

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceStartMs() => (DateTime.Now - Started.Value).TotalMilliseconds;
}
