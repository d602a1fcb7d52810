using System.Runtime.InteropServices;

namespace Quartet.App;

/// <summary>
/// The Windows build has no console of its own (a double-click opens only the window); started from a
/// terminal, it writes its help, version and refusals to that terminal instead.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void Attach()
    {
        if (OperatingSystem.IsWindows() && !Console.IsOutputRedirected)
        {
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
