using System.Globalization;

namespace Quartet.Shell;

/// <summary>Number and time texts for the displays, made once per value so the frame loop does not allocate.</summary>
public static class TextCache
{
    private const int CachedNumbers = 4096;
    private const int CachedTimes = 6000;
    private static readonly string?[] Numbers = new string?[CachedNumbers];
    private static readonly string?[] Times = new string?[CachedTimes];

    public static string Number(int value)
    {
        if (value >= 0 && value < CachedNumbers)
        {
            return Numbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"m:ss" with m = floor(t / 60) and s = floor(t − 60 m); negative times show as 0:00.</summary>
    public static string Time(float seconds)
    {
        int whole = seconds <= 0 || float.IsNaN(seconds) ? 0 : (int)MathF.Floor(seconds);
        if (whole < CachedTimes)
        {
            return Times[whole] ??= Format(whole);
        }

        return Format(whole);
    }

    /// <summary>Makes the time texts from 0 up to <paramref name="seconds"/> ahead, so a countdown never formats in play.</summary>
    public static void WarmTimes(float seconds)
    {
        int top = Math.Min(CachedTimes - 1, seconds <= 0 || float.IsNaN(seconds) ? 0 : (int)seconds);
        for (int i = 0; i <= top; i++)
        {
            Times[i] ??= Format(i);
        }
    }

    private static string Format(int whole) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", whole / 60, whole % 60);
}
