using System.Globalization;

namespace Quartet.Platform.Storage;

/// <summary>
/// A short name for what made a kept file (its inputs and the build that made it, as text): two
/// 64-bit FNV-1a hashes of different seeds, 24 hex digits. Plenty for telling builds apart, and no
/// cryptography library loaded at start-up for it.
/// </summary>
public static class CacheKey
{
    public const int Length = 24;

    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Fnv(text, 14695981039346656037UL).ToString("x16", CultureInfo.InvariantCulture)
            + Fnv(text, 1469598103934665603UL).ToString("x16", CultureInfo.InvariantCulture)[..8];
    }

    private static ulong Fnv(string text, ulong seed)
    {
        ulong h = seed;
        foreach (char c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        return h;
    }
}
