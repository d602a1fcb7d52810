using System.Globalization;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Storage;

/// <summary>Integers kept as decimal text under string keys, and stored numbers kept within their range.</summary>
public static class StoredNumbers
{
    private const NumberStyles DecimalStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>
    /// Reads the decimal integer under <paramref name="key"/>. A missing value is replaced by
    /// <paramref name="fallback"/>, written back; one that is not a whole number is reset to the
    /// fallback, logged by key. (An int row, or a whole float, reads as its decimal text.)
    /// </summary>
    public static int ReadDecimal(this ISettingsStore store, string key, int fallback, ILog log)
    {
        string text = store.GetString(key);
        if (text.Length == 0)
        {
            store.SetString(key, fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        if (int.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        log.Warn($"stored value under \"{key}\" is not a number; it is reset to {fallback}");
        store.SetString(key, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>
    /// <see cref="ReadDecimal(ISettingsStore, string, int, ILog)"/>, kept within [min, max]: a value
    /// outside is set to the nearer end and written back, with one log line naming the key.
    /// </summary>
    public static int ReadDecimal(this ISettingsStore store, string key, int fallback, int min, int max, ILog log)
    {
        int value = store.ReadDecimal(key, fallback, log);
        if (value >= min && value <= max)
        {
            return value;
        }

        int kept = Math.Clamp(value, min, max);
        log.Warn($"stored value under \"{key}\" is {value}, outside {min} to {max}; it is set to {kept}");
        store.WriteDecimal(key, kept);
        return kept;
    }

    /// <summary>
    /// Reads a time in seconds under <paramref name="key"/>. A missing one (reading 0) becomes
    /// <paramref name="fallback"/>; one that is negative or not finite is reset to it, and one
    /// above <paramref name="max"/> is set to the maximum, each written back with one log line naming the key.
    /// </summary>
    public static float ReadSeconds(this ISettingsStore store, string key, float fallback, float max, ILog log)
    {
        float value = store.GetFloat(key);
        if (value == 0f)
        {
            store.SetFloat(key, fallback);
            return fallback;
        }

        if (value > 0f && value <= max)
        {
            return value;
        }

        float kept = value > max && float.IsFinite(value) ? max : fallback;
        log.Warn($"stored value under \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, not a time from 0 to {max.ToString(CultureInfo.InvariantCulture)} seconds; it is set to {kept.ToString(CultureInfo.InvariantCulture)}");
        store.SetFloat(key, kept);
        return kept;
    }

    public static bool WriteDecimal(this ISettingsStore store, string key, int value) =>
        store.SetString(key, value.ToString(CultureInfo.InvariantCulture));
}
