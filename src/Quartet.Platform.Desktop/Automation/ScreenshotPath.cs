namespace Quartet.Platform.Desktop.Automation;

/// <summary>Screenshots go only to a .png file in a folder that exists, by a full path.</summary>
public static class ScreenshotPath
{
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

        return true;
    }
}
