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

    /// <summary>
    /// The name as it is kept: NFC, trimmed, and refused (with the reason) when nothing of it would
    /// show, or when it holds control or format characters (zero-width, bidi overrides, line
    /// separators) that could hide or reorder what the board shows. A joiner between two shown
    /// characters (emoji sequences, Persian words) is kept.
    /// </summary>
    public static string? NormalName(string raw, out string name)
    {
        name = raw.Normalize(NormalizationForm.FormC).Trim();
        bool visible = false;
        Rune previous = default;
        int count = 0;
        var runes = name.EnumerateRunes().ToArray();
        for (int i = 0; i < runes.Length; i++)
        {
            Rune r = runes[i];
            count++;
            UnicodeCategory kind = Rune.GetUnicodeCategory(r);
            bool joiner = r.Value is 0x200C or 0x200D && i > 0 && i < runes.Length - 1 && IsShown(previous) && IsShown(runes[i + 1]);
            if (kind is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || (kind == UnicodeCategory.Format && !joiner))
            {
                return "the name holds a control or format character";
            }

            visible |= IsShown(r);
            previous = r;
        }

        if (count > MaxName)
        {
            return $"the name is longer than {MaxName} characters";
        }

        return visible ? null : "the name has no visible character";
    }

    /// <summary>An address needs something on both sides of an "@"; it is kept trimmed, in NFC.</summary>
    public static string? NormalEmail(string raw, out string email)
    {
        email = raw.Normalize(NormalizationForm.FormC).Trim();
        int at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at == email.Length - 1)
        {
            return "the e-mail address needs an \"@\" with something on both sides";
        }

        return null;
    }

    // Letters that draw as nothing (fillers, the blank braille cell) count as blank too.
    private static bool IsShown(Rune r) =>
        r.Value is not (0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800) && !Rune.IsWhiteSpace(r) && Rune.GetUnicodeCategory(r) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);

    /// <summary>Null when the post's fields are in range, else why not (naming the field).</summary>
    public static string? CheckPost(IReadOnlyDictionary<string, string> q, out ScorePost? post)
    {
        post = null;
        if (!q.TryGetValue("playerId", out string? playerId) || !IsText(playerId, MaxPlayerId))
        {
            return Range("playerId");
        }

        if (!q.TryGetValue("email", out string? email) || !IsText(email, MaxEmail))
        {
            return Range("email");
        }

        if (!q.TryGetValue("name", out string? name) || !IsText(name, MaxName))
        {
            return Range("name");
        }

        if (!q.TryGetValue("score", out string? scoreText) || !TryCount(scoreText, out int score))
        {
            return Range("score");
        }

        if (!q.TryGetValue("level", out string? levelText) || !TryCount(levelText, out int level))
        {
            return Range("level");
        }

        if (!q.TryGetValue("hash", out string? hash))
        {
            return Range("hash");
        }

        post = new ScorePost(playerId, email, name, score, level, hash);
        return null;
    }

    private static string Range(string field) => $"the field {field} is missing or out of range";
}
