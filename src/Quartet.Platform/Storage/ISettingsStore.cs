namespace Quartet.Platform.Storage;

/// <summary>
/// The player's persistent keys. A missing string reads "", a missing integer or float reads 0.
/// A key holds one type; reading it as another type reads it as missing.
/// </summary>
public interface ISettingsStore
{
    /// <summary>False for the in-memory fallback used when the data folder cannot be written.</summary>
    bool IsPersistent { get; }

    string GetString(string key);

    void SetString(string key, string value);

    int GetInt(string key);

    void SetInt(string key, int value);

    float GetFloat(string key);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    /// <summary>Makes every write so far durable (the writes themselves are already committed one by one).</summary>
    void Flush();
}
