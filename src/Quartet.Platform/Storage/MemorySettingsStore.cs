/*
 * Boxes each value as the string, int or float it was set as, the last write deciding the type;
 * getters convert through StoredValue when read.
 */
namespace Quartet.Platform.Storage;

/// <summary>Keys in memory only: tests, and the fallback when nothing can be saved. Its writes report that they are not saved.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public MemorySettingsStore(string notSavedReason = "the data folder cannot be written")
    {
        NotSavedReason = notSavedReason;
    }

    public bool IsPersistent => false;

    public string NotSavedReason { get; }

    public string GetString(string key) => _values.TryGetValue(key, out object? v) ? StoredValue.AsString(v) : "";

    public bool SetString(string key, string value)
    {
        // A null is kept as "", so HasKey turns true though GetString reads the same as for a
        // missing key.
        _values[key] = value ?? "";
        // False means not durable; the value can still be read back at once.
        return false;
    }

    public int GetInt(string key) => _values.TryGetValue(key, out object? v) ? StoredValue.AsInt(v) : 0;

    public bool SetInt(string key, int value)
    {
        _values[key] = value;
        return false;
    }

    public float GetFloat(string key) => _values.TryGetValue(key, out object? v) ? StoredValue.AsFloat(v) : 0f;

    public bool SetFloat(string key, float value)
    {
        _values[key] = value;
        return false;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A snapshot, so callers may add keys while looping over it.
    /// </summary>
    public IReadOnlyList<string> Keys() => _values.Keys.ToArray();

    public bool Flush() => false;
}
