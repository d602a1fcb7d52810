namespace Quartet.Platform.Desktop.Automation;

/// <summary>
/// Screenshots go only to a .png file in a folder that exists, by a full path. A screenshot never
/// follows a symbolic link and never replaces a file this run did not write itself.
/// </summary>
public static class ScreenshotPath
{
    private static readonly HashSet<string> Written = new(StringComparer.Ordinal);
    public static bool TryValidate(string path, out string full, out string? error)
    {
        full = "";
        error = null;
        if (path.IndexOfAny(['\0', '\n', '\r']) >= 0 || !Path.IsPathFullyQualified(path))
        {
            error = "screenshot path must be a full path";
            return false;
        }

        full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "screenshot path must end in .png";
            return false;
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            error = "screenshot folder does not exist";
            return false;
        }

        if (Directory.Exists(full))
        {
            error = "screenshot path is a folder";
            return false;
        }

        if (Taken(full))
        {
            error = "screenshot path is taken by a file or link this app did not write";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Creates the file, failing when anything stands at the path already (a link included, which is
    /// never followed), except a plain file an earlier screenshot of this run wrote, which is replaced.
    /// </summary>
    public static FileStream Create(string full)
    {
        lock (Written)
        {
            if (Written.Contains(full) && IsPlainFile(full))
            {
                File.Delete(full);
            }

            var file = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            Written.Add(full);
            return file;
        }
    }

    private static bool Taken(string full)
    {
        var info = new FileInfo(full);
        bool present = info.Exists || info.LinkTarget is not null;
        if (!present)
        {
            return false;
        }

        lock (Written)
        {
            return !Written.Contains(full) || !IsPlainFile(full);
        }
    }

    private static bool IsPlainFile(string full)
    {
        var info = new FileInfo(full);
        return info.Exists && info.LinkTarget is null && (info.Attributes & FileAttributes.ReparsePoint) == 0;
    }
}
