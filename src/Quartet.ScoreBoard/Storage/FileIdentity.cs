using System.Runtime.InteropServices;

namespace Quartet.ScoreBoard.Storage;

/// <summary>
/// A file's device and inode, so a database file deleted or replaced under an open connection is
/// noticed: SQLite would go on writing to the unlinked file and every such write is lost at restart.
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode)
{
    private static bool _noStat;

    /// <summary>The identity of the file at the path, or null when there is none.</summary>
    public static FileIdentity? Of(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux() || _noStat)
        {
            // Elsewhere only a missing file is seen.
            return new FileIdentity(0, 0);
        }

        // struct stat starts with st_dev and st_ino (64 bits each) on x86-64 and arm64 alike.
        byte[] buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
            {
                return null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            _noStat = true;
            return new FileIdentity(0, 0);
        }

        return new FileIdentity(BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }

#pragma warning disable SYSLIB1054 // a plain import: the generated form would need unsafe code in the project
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
#pragma warning restore SYSLIB1054
}
