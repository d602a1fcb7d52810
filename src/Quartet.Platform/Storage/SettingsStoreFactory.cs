using Quartet.Platform.Logging;

namespace Quartet.Platform.Storage;

/// <summary>Opens the player's settings in the data folder, or keeps them in memory when nothing can be saved there.</summary>
public static class SettingsStoreFactory
{
    public const string FileName = "settings.db";

    public const string UnwritableReason = "the data folder cannot be written";

    public const string HeldReason = "Quartet is already running with this data folder";

    /// <summary>
    /// The SQLite store at <c>folder/settings.db</c>. When the folder cannot be written, the saved
    /// progress is read and shown but nothing is written (<see cref="ISettingsStore.IsPersistent"/>
    /// is false, so the player is told). Dispose the result when it is <see cref="IDisposable"/>.
    /// </summary>
    public static ISettingsStore Open(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        if (!DataFolder.TryCreate(folder, out string error) || !DataFolder.CanWrite(folder, out error))
        {
            log.Warn($"data folder {folder} cannot be written ({error}); progress will not be saved this run");
            return OpenReadOnly(folder, log, UnwritableReason);
        }

        return new SqliteSettingsStore(Path.Combine(folder, FileName), log);
    }

    /// <summary>The saved progress of the folder, read but never written; empty (in memory) when there is none.</summary>
    public static ISettingsStore OpenReadOnly(string folder, ILog log, string reason)
    {
        string path = Path.Combine(folder, FileName);
        bool present;
        try
        {
            present = File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            present = false;
        }

        return present ? SqliteSettingsStore.OpenReadOnly(path, log, reason) : new MemorySettingsStore(reason);
    }
}
