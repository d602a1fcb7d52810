using System.Globalization;
using Quartet.Platform.Storage;

namespace Quartet.Services;

/// <summary>Adds amounts to stored scores by key and announces every update (the achievements listen).</summary>
public sealed class ScoreManager(ISettingsStore store)
{
    public const string GolfKey = "WordsFound";

    /// <summary>(new value, key) after every addition.</summary>
    public event Action<int, string>? ScoreUpdated;

    public int AddScore(int amount, string key)
    {
        string text = store.GetString(key);
        int value = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored) ? stored : 0;
        value += amount;
        store.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        ScoreUpdated?.Invoke(value, key);
        return value;
    }

    /// <summary>The amount-only form, for the golf score.</summary>
    public int AddScore(int amount) => AddScore(amount, GolfKey);
}
