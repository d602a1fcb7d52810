namespace Quartet.Platform.Storage;

/// <summary>
/// The player's persistent keys. A missing string reads "", a missing integer or float reads 0.
/// A key holds one type; read as another type it is converted where the value is a valid number
/// of that type (an int row reads as its decimal text), and reads as missing otherwise.
/// </summary>
public interface ISettingsStore
{
    /// <summary>False when this run keeps its values in memory only (the data folder cannot be written, another copy holds it).</summary>
    bool IsPersistent { get; }

    string GetString(string key);

    /// <summary>Keeps the value; true when it is saved, false when it is held for this run only (it is retried at the next write).</summary>
    bool SetString(string key, string value);

    int GetInt(string key);

    /// <inheritdoc cref="SetString"/>
    bool SetInt(string key, int value);

    float GetFloat(string key);

    /// <inheritdoc cref="SetString"/>
    bool SetFloat(string key, float value);

    bool HasKey(string key);

    /// <summary>Every key held, for the start-up check of the stored numbers' ranges.</summary>
    IReadOnlyList<string> Keys() => [];

    /// <summary>Makes every write so far durable, retrying any that failed; false when some are still not saved.</summary>
    bool Flush();

    /// <summary>Why progress is not being saved right now, for the player; "" while it is.</summary>
    string NotSavedReason => IsPersistent ? "" : "the data folder cannot be written";

    /// <summary>The file an unreadable settings file was moved to when the store opened; "" when none was.</summary>
    string MovedAsideTo => "";

    /// <summary>How many keys were read back out of the file that was moved aside, into the fresh one.</summary>
    int SalvagedKeys => 0;

    /// <summary>How many keys of the moved-aside file could not be read; -1 when some could not but their number is unknown.</summary>
    int LostKeys => 0;

    /// <summary>
    /// The writes made until the returned scope is disposed are saved in one commit, all or none: a
    /// win and the bests it makes are never saved apart. Scopes nest; the outermost one commits.
    /// </summary>
    IDisposable WriteTogether() => WriteScope.None;
}
