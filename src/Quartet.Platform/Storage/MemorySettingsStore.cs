namespace Quartet.Platform.Storage;

/// <summary>Keys in memory only: tests, and the fallback when nothing can be saved.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool IsPersistent => false;

    public string GetString(string key) => _values.TryGetValue(key, out object? v) && v is string s ? s : "";

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public int GetInt(string key) => _values.TryGetValue(key, out object? v) && v is int i ? i : 0;

    public void SetInt(string key, int value) => _values[key] = value;

    public float GetFloat(string key) => _values.TryGetValue(key, out object? v) && v is float f ? f : 0f;

    public void SetFloat(string key, float value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Flush()
    {
    }
}
