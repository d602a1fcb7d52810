using System.Diagnostics;

namespace Quartet.ScoreBoard.Tests;

/// <summary>A small RAM disk of its own (tmpfs), to be filled up or made read-only; removed afterwards.</summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no such disk can be made here (not root, no mount rights), or null when it can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static SmallDisk Mount(int kilobytes)
    {
        string path = Directory.CreateTempSubdirectory("quartet-disk-").FullName;
        string? error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path);
        if (error is not null)
        {
            Directory.Delete(path);
            throw new InvalidOperationException("tmpfs could not be mounted: " + error);
        }

        return new SmallDisk(path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void MakeReadOnly()
    {
        string? error = Run("mount", "-o", "remount,ro", Path);
        Assert.True(error is null, error);
    }

    /// <summary>Writes a file until the disk refuses more; returns its path.</summary>
    public string Fill()
    {
        string filler = File("filler");
        var chunk = new byte[64 * 1024];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(chunk);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // Full; whole blocks only, so try the last bytes one page at a time.
        }

        var page = new byte[512];
        try
        {
            while (true)
            {
                stream.Write(page);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "a tmpfs can only be mounted by root on Linux";
        }

        try
        {
            using SmallDisk disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{program} exited {p.ExitCode}: {err.Trim()}";
    }
}
