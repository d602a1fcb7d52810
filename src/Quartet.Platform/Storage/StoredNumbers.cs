using System.Globalization;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Storage;

/// <summary>Integers kept as decimal text under string keys.</summary>
public static class StoredNumbers
{
    /// <summary>
    /// Reads the decimal integer under <paramref name="key"/>. A missing value, or one that is not a
    /// number, is replaced by <paramref name="fallback"/>, written back; a bad value is logged by key.
    /// </summary>
    public static int ReadDecimal(this ISettingsStore store, string key, int fallback, ILog log)
    {
        string text = store.GetString(key);
        if (text.Length == 0)
        {
            store.SetString(key, fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        log.Warn($"stored value under \"{key}\" is not a number; it is reset to {fallback}");
        store.SetString(key, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public static void WriteDecimal(this ISettingsStore store, string key, int value) =>
        store.SetString(key, value.ToString(CultureInfo.InvariantCulture));
}
