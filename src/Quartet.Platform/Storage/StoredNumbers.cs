using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Storage;

/// <summary>
/// Integers kept as decimal text under string keys, and stored numbers kept within their range.
/// One rule for every stored number: a value outside its range is set to the nearer end, written
/// back, logged once by key, and counted for the player's notice.
/// </summary>
public static class StoredNumbers
{
    private const NumberStyles DecimalStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    private static readonly ConditionalWeakTable<ISettingsStore, List<string>> Changed = new();

    /// <summary>The keys whose stored values were changed this run because they were out of range or no number.</summary>
    public static IReadOnlyList<string> ChangedKeys(ISettingsStore store)
    {
        lock (Changed)
        {
            return Changed.TryGetValue(store, out List<string>? keys) ? keys.ToArray() : [];
        }
    }

    /// <summary>How many keys were changed (no list is made: the notice asks every frame).</summary>
    public static int ChangedCount(ISettingsStore store)
    {
        lock (Changed)
        {
            return Changed.TryGetValue(store, out List<string>? keys) ? keys.Count : 0;
        }
    }

    private static void Note(ISettingsStore store, string key)
    {
        lock (Changed)
        {
            List<string> keys = Changed.GetOrCreateValue(store);
            if (!keys.Contains(key))
            {
                keys.Add(key);
            }
        }
    }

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

        // A whole number too big for an integer is capped, not thrown away with the player's score.
        if (BigInteger.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out _))
        {
            int capped = text.TrimStart().StartsWith('-') ? int.MinValue : int.MaxValue;
            log.Warn($"stored value under \"{key}\" is {text.Trim()}, beyond the integers; it is set to {capped}");
            store.WriteDecimal(key, capped);
            Note(store, key);
            return capped;
        }

        log.Warn($"stored value under \"{key}\" is not a number; it is reset to {fallback}");
        store.SetString(key, fallback.ToString(CultureInfo.InvariantCulture));
        Note(store, key);
        return fallback;
    }

    /// <summary>
    /// <see cref="ReadDecimal(ISettingsStore, string, int, ILog)"/>, kept within [min, max]: a value
    /// outside is set to the nearer end and written back, with one log line naming the key.
    /// </summary>
    public static int ReadDecimal(this ISettingsStore store, string key, int fallback, int min, int max, ILog log)
    {
        string text = store.GetString(key);
        if (text.Length == 0 || !BigInteger.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out BigInteger value))
        {
            // Missing, or no number at all: the fallback, as without a range.
            return store.ReadDecimal(key, fallback, log);
        }

        if (value >= min && value <= max)
        {
            return (int)value;
        }

        int kept = value < min ? min : max;
        log.Warn($"stored value under \"{key}\" is {text.Trim()}, outside {min} to {max}; it is set to {kept}");
        store.WriteDecimal(key, kept);
        Note(store, key);
        return kept;
    }

    /// <summary>
    /// The integer under <paramref name="key"/> kept within [min, max] by the same rule; a missing
    /// key stays missing (reads 0) and is not written.
    /// </summary>
    public static int ReadWhole(this ISettingsStore store, string key, int min, int max, ILog log)
    {
        int value = store.GetInt(key);
        if (!store.HasKey(key) || (value >= min && value <= max))
        {
            return value;
        }

        int kept = Math.Clamp(value, min, max);
        log.Warn($"stored value under \"{key}\" is {value}, outside {min} to {max}; it is set to {kept}");
        store.SetInt(key, kept);
        Note(store, key);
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
        Note(store, key);
        return kept;
    }

    public static bool WriteDecimal(this ISettingsStore store, string key, int value) =>
        store.SetString(key, value.ToString(CultureInfo.InvariantCulture));
}
