namespace Quartet.Platform.Storage;

/// <summary>
/// Where the app keeps its settings, analytics and log: <c>--data-dir DIR</c>, else
/// <c>QUARTET_DATA_DIR</c>, else <c>$XDG_DATA_HOME/Quartet</c>, else <c>~/.local/share/Quartet</c>.
/// </summary>
public static class DataFolder
{
    public const string ArgumentName = "--data-dir";
    public const string EnvironmentVariable = "QUARTET_DATA_DIR";
    public const string AppFolderName = "Quartet";

    /// <summary>Resolves the folder from the real command line arguments, environment and home folder.</summary>
    public static bool TryResolve(IReadOnlyList<string> args, out string folder, out string error) =>
        TryResolve(args, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out folder, out error);

    /// <summary>
    /// Resolves the folder to a full path; false with a message for the user when the argument or
    /// variable given is not a usable path. Nothing is created here.
    /// </summary>
    public static bool TryResolve(IReadOnlyList<string> args, Func<string, string?> environment, string? home, out string folder, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        folder = "";
        error = "";

        string? given = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == ArgumentName)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{ArgumentName} needs a folder after it";
                    return false;
                }

                given = args[++i];
            }
            else if (arg.StartsWith(ArgumentName + "=", StringComparison.Ordinal))
            {
                given = arg[(ArgumentName.Length + 1)..];
            }
        }

        if (given is not null)
        {
            return TryFullPath(given, ArgumentName, home, out folder, out error);
        }

        string? variable = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(variable))
        {
            return TryFullPath(variable, EnvironmentVariable, home, out folder, out error);
        }

        // A relative XDG_DATA_HOME is invalid and is ignored, as the base-directory convention asks.
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome) && IsCleanPath(dataHome))
        {
            folder = Path.GetFullPath(Path.Combine(dataHome, AppFolderName));
            return true;
        }

        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || !IsCleanPath(home))
        {
            error = $"no home folder is known; give one with {ArgumentName} DIR or {EnvironmentVariable}";
            return false;
        }

        folder = Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
        return true;
    }

    /// <summary>Creates the folder and its parents; false with the reason when that is not possible.</summary>
    public static bool TryCreate(string folder, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Whether a file can really be made in the folder (mode bits alone do not tell, e.g. for root or read-only mounts).</summary>
    public static bool CanWrite(string folder, out string error)
    {
        error = "";
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush();
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool TryFullPath(string given, string source, string? home, out string folder, out string error)
    {
        folder = "";
        error = "";
        if (given.Trim().Length == 0 || !IsCleanPath(given))
        {
            error = $"{source} must be a folder path, not \"{Printable(given)}\"";
            return false;
        }

        // No shell stands between the user and us when the value comes after '=', so do its one expansion.
        if ((given == "~" || given.StartsWith("~/", StringComparison.Ordinal)) && !string.IsNullOrEmpty(home))
        {
            given = Path.Combine(home, given.Length > 2 ? given[2..] : "");
        }

        try
        {
            folder = Path.GetFullPath(given);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{source} must be a folder path: {e.Message}";
            return false;
        }
    }

    private static bool IsCleanPath(string path)
    {
        foreach (char c in path)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string Printable(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }
}
