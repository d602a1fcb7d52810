/*
 * Checks what number ReadDecimal returns for text stored under a key, and what it leaves in the
 * store afterwards. Each case seeds a database, reads the key once, closes the store and opens the
 * same file again, so the final assertions see persisted values and not ones held in memory.
 */
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

public sealed class StoredNumbersTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// With a default of 1, a missing or empty value becomes "1" silently, while "abc" becomes "1"
    /// with a log line. Numbers beyond the int range are clamped and logged: 99999999999 gives
    /// 2147483647. Text that parses, such as " 12 ", stays exactly as stored.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "1", false)]
    [InlineData("", 1, "1", false)]
    [InlineData("0", 0, "0", false)]
    [InlineData("-5", -5, "-5", false)]
    [InlineData(" 12 ", 12, " 12 ", false)]
    [InlineData("2147483647", int.MaxValue, "2147483647", false)]
    [InlineData("abc", 1, "1", true)]
    [InlineData("12abc", 1, "1", true)]
    [InlineData("1.5", 1, "1", true)]
    [InlineData("99999999999", int.MaxValue, "2147483647", true)]
    [InlineData("-99999999999999999999", int.MinValue, "-2147483648", true)]
    public void A_decimal_key_reads_its_number_or_falls_back_and_writes_the_default(string? stored, int expected, string storedAfter, bool logged)
    {
        string path = _dir.File("settings.db");
        var log = new MemoryLog();
        using (var store = new SqliteSettingsStore(path, log))
        {
            // Neighbouring keys, one text and one integer, are checked after reopening to show
            // that only "level" was rewritten.
            store.SetString("score", "77");
            store.SetInt("ruby", 5);
            if (stored is not null)
            {
                store.SetString("level", stored);
            }

            Assert.Equal(expected, store.ReadDecimal("level", 1, log));
        }

        if (logged)
        {
            Assert.Contains("\"level\"", Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(log.Lines);
        }

        using var reopened = new SqliteSettingsStore(path, log);
        Assert.Equal(storedAfter, reopened.GetString("level"));
        Assert.Equal(("77", 5), (reopened.GetString("score"), reopened.GetInt("ruby")));
    }
}
