using System.Globalization;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Services;

/// <summary>The player's stored gem total: credited by purchases and adverts, spent on boosters.</summary>
public sealed class GemWallet(ISettingsStore store, ILog log)
{
    public const string Key = "TotalGems";

    private bool _badValueLogged;

    /// <summary>The new total after every change.</summary>
    public event Action<int>? Changed;

    /// <summary>The stored total; never below 0. Anything but a whole number reads as 0, logged once.</summary>
    public int Total
    {
        get
        {
            if (!store.HasKey(Key))
            {
                return 0;
            }

            int value = store.GetInt(Key);
            if (value == 0)
            {
                // A key of another type reads as 0 as an integer: see what it really holds.
                string text = store.GetString(Key);
                if (text.Length > 0 && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
                {
                    if (!_badValueLogged)
                    {
                        _badValueLogged = true;
                        log.Warn($"stored value under \"{Key}\" is not a number; it counts as 0");
                    }

                    return 0;
                }
            }

            return Math.Max(0, value);
        }
    }

    /// <summary>Adds gems (a negative amount takes them, down to 0); the total stops at the largest integer.</summary>
    public int Add(int amount)
    {
        long sum = Math.Clamp((long)Total + amount, 0L, int.MaxValue);
        return Write((int)sum);
    }

    /// <summary>Takes the price when the total covers it; false and no change otherwise.</summary>
    public bool TrySpend(int price)
    {
        int total = Total;
        if (price < 0 || price > total)
        {
            return false;
        }

        Write(total - price);
        return true;
    }

    private int Write(int total)
    {
        store.SetInt(Key, total);
        store.Flush();
        Changed?.Invoke(total);
        return total;
    }
}
