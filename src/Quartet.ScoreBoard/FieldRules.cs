using System.Globalization;
using System.Text;

namespace Quartet.ScoreBoard;

/// <summary>The limits a field must keep before anything is stored.</summary>
internal static class FieldRules
{
    public const int MaxPlayerId = 64;
    public const int MaxName = 64;
    public const int MaxEmail = 254;

    /// <summary>1..max characters of text; no control characters and no "|", which separates reply fields.</summary>
    public static bool IsText(string value, int max)
    {
        if (value.Length == 0)
        {
            return false;
        }

        int count = 0;
        foreach (Rune r in value.EnumerateRunes())
        {
            if (++count > max || Rune.IsControl(r) || r.Value == '|')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A non-negative 32-bit decimal integer, digits only.</summary>
    public static bool TryCount(string value, out int count)
    {
        count = 0;
        if (value.Length is 0 or > 10)
        {
            return false;
        }

        foreach (char c in value)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count);
    }

    public static string? CheckPost(IReadOnlyDictionary<string, string> q, out ScorePost? post)
    {
        post = null;
        if (!q.TryGetValue("playerId", out string? playerId) || !IsText(playerId, MaxPlayerId))
        {
            return "playerId";
        }

        if (!q.TryGetValue("email", out string? email) || !IsText(email, MaxEmail))
        {
            return "email";
        }

        if (!q.TryGetValue("name", out string? name) || !IsText(name, MaxName))
        {
            return "name";
        }

        if (!q.TryGetValue("score", out string? scoreText) || !TryCount(scoreText, out int score))
        {
            return "score";
        }

        if (!q.TryGetValue("level", out string? levelText) || !TryCount(levelText, out int level))
        {
            return "level";
        }

        if (!q.TryGetValue("hash", out string? hash))
        {
            return "hash";
        }

        post = new ScorePost(playerId, email, name, score, level, hash);
        return null;
    }
}
