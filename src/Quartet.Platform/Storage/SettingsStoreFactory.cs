using Quartet.Platform.Logging;

namespace Quartet.Platform.Storage;

/// <summary>Opens the player's settings in the data folder, or keeps them in memory when nothing can be saved there.</summary>
public static class SettingsStoreFactory
{
    public const string FileName = "settings.db";

    /// <summary>
    /// The SQLite store at <c>folder/settings.db</c>, or a <see cref="MemorySettingsStore"/> when the folder
    /// cannot be written; check <see cref="ISettingsStore.IsPersistent"/> to tell the player.
    /// Dispose the result when it is <see cref="IDisposable"/>.
    /// </summary>
    public static ISettingsStore Open(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        if (!DataFolder.TryCreate(folder, out string error) || !DataFolder.CanWrite(folder, out error))
        {
            log.Warn($"data folder {folder} cannot be written ({error}); progress will not be saved this run");
            return new MemorySettingsStore();
        }

        return new SqliteSettingsStore(Path.Combine(folder, FileName), log);
    }
}
