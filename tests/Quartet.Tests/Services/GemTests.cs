/*
 * Checks the gem economy in plain objects over a memory store: buying packs, rewarded adverts, the
 * wallet's limits and the booster shop. LateStore and HeldAdvert keep the completion callback they
 * are given, so a test chooses when, and how often, a purchase or advert completes. The sums all
 * pass through GemWallet, and the tests read the result from the store under GemWallet.Key or from
 * Total.
 */
using Quartet.Platform.Logging;
using Quartet.Platform.Services;
using Quartet.Platform.Storage;
using Quartet.Services;

namespace Quartet.Tests.Services;

public class GemTests
{
    /// <summary>A store that holds its purchases until the test completes them, possibly twice.</summary>
    internal sealed class LateStore : IStoreService
    {
        public bool IsReady { get; set; } = true;

        public List<(string Product, Action<string> Completed)> Pending { get; } = new();

        /// <summary>
        /// The callback is only filed, so nothing is credited until a test takes it from Pending
        /// and calls it.
        /// </summary>
        public void Purchase(string productName, Action<string> completed) => Pending.Add((productName, completed));
    }

    private sealed class NoAlerts : IAlerts
    {
        public List<string> Shown { get; } = new();

        public void Show(string title, string message) => Shown.Add(title + "|" + message);
    }

    /// <summary>
    /// GEMS 12 is no known pack. It is still passed on to the store, but its completion credits
    /// nothing and shows no alert.
    /// </summary>
    [Theory]
    [InlineData("GEMS 50", 50)]
    [InlineData("GEMS 100", 100)]
    [InlineData("GEMS 250", 250)]
    [InlineData("GEMS 500", 500)]
    [InlineData("GEMS 800", 800)]
    [InlineData("GEMS 5000", 5000)]
    [InlineData("GEMS 10000", 10000)]
    [InlineData("GEMS 12", 0)]
    public void A_completed_purchase_credits_its_pack_once_however_often_the_store_reports_it(string product, int gems)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GemWallet.Key, 7);
        var late = new LateStore();
        var alerts = new NoAlerts();
        var purchases = new GemPurchases(late, new GemWallet(store, new MemoryLog()), alerts, GemPack.All);

        purchases.BuyProduct(product);
        Assert.Equal(7, store.GetInt(GemWallet.Key));
        var (asked, completed) = Assert.Single(late.Pending);
        Assert.Equal(product, asked);
        // The same callback is called twice: with GEMS 50 the 7 stored gems become 57, not 107.
        completed(product);
        completed(product);
        Assert.Equal(7 + gems, store.GetInt(GemWallet.Key));
        Assert.Empty(alerts.Shown);
    }

    [Fact]
    public void A_store_that_is_not_ready_shows_the_alert_and_changes_nothing()
    {
        var store = new MemorySettingsStore();
        var late = new LateStore { IsReady = false };
        var alerts = new NoAlerts();
        new GemPurchases(late, new GemWallet(store, new MemoryLog()), alerts, GemPack.All).BuyProduct("GEMS 800");
        Assert.Equal(["Service Unavailable|Please check your internet connection."], alerts.Shown);
        Assert.Empty(late.Pending);
        // The key must be absent altogether; a written zero would fail here too.
        Assert.False(store.HasKey(GemWallet.Key));
    }

    [Fact]
    public void The_sandbox_store_is_ready_only_when_switched_on_and_logs_each_purchase()
    {
        var store = new MemorySettingsStore();
        // The new Guid gives each run a log file of its own, so parallel runs cannot mix and the
        // line count below is exact.
        string file = Path.Combine(Path.GetTempPath(), $"quartet-purchases-{Guid.NewGuid():N}.jsonl");
        try
        {
            var sandbox = new SandboxStore(store, new MemoryLog(), file);
            var done = new List<string>();
            // Without the setting, the purchase is dropped: its callback is not called, and it
            // leaves no line in the file, as the later count of two lines shows.
            sandbox.Purchase("GEMS 50", done.Add);
            Assert.False(sandbox.IsReady);
            Assert.Empty(done);

            store.SetString(SandboxStore.SettingKey, "on");
            sandbox.Purchase("GEMS 50", done.Add);
            sandbox.Purchase("GEMS 800", done.Add);
            // The sandbox completes a purchase before Purchase returns, so both names are already
            // in the list.
            Assert.Equal(["GEMS 50", "GEMS 800"], done);
            string[] lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"product\":\"GEMS 800\"", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A sum below zero stops at 0, and one past int.MaxValue stops there instead of wrapping to a
    /// negative number. A negative stored total counts as 0, so -30 plus 100 gives 100 and not 70.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(40, -100, 0)]
    [InlineData(int.MaxValue - 5, 10000, int.MaxValue)]
    [InlineData(-30, 100, 100)]
    public void The_total_stays_between_zero_and_the_largest_integer(int stored, int added, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GemWallet.Key, stored);
        Assert.Equal(expected, new GemWallet(store, new MemoryLog()).Add(added));
        Assert.Equal(expected, store.GetInt(GemWallet.Key));
    }

    [Fact]
    public void A_total_that_is_not_a_number_reads_as_zero_with_one_log_line_and_spending_checks_the_total()
    {
        var store = new MemorySettingsStore();
        var log = new MemoryLog();
        store.SetString(GemWallet.Key, "lots");
        var wallet = new GemWallet(store, log);
        Assert.Equal(0, wallet.Total);
        // Read a second time on purpose: the single log line below shows that the warning is not
        // repeated.
        Assert.Equal(0, wallet.Total);
        Assert.Single(log.Lines, l => l.Contains(GemWallet.Key, StringComparison.Ordinal));
        Assert.False(wallet.TrySpend(1));

        // The unreadable text counts as 0, so adding 50 gives 50 and replaces it with a number.
        Assert.Equal(50, wallet.Add(50));
        Assert.False(wallet.TrySpend(51));
        // Taking away a negative price would raise the total, so such a price is refused. The
        // exact total can be spent, as the next line shows.
        Assert.False(wallet.TrySpend(-5));
        Assert.True(wallet.TrySpend(50));
        Assert.Equal(0, wallet.Total);
    }

    private sealed class HeldAdvert : IRewardedAdvert
    {
        public Action? Completed { get; private set; }

        public bool IsReady { get; set; } = true;

        public bool Show(Action completed)
        {
            Completed = completed;
            return true;
        }
    }

    /// <summary>
    /// An advert shown but not completed pays nothing, and a second completion adds nothing: 0 with
    /// two completions ends at 100. Near the top, the wallet's limit holds the sum at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 40)]
    [InlineData(40, 1, 140)]
    [InlineData(0, 2, 100)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    public void A_rewarded_advert_pays_100_once_and_only_when_completed(int stored, int completions, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GemWallet.Key, stored);
        var advert = new HeldAdvert();
        new GemAdverts(advert, new GemWallet(store, new MemoryLog())).ShowRewardedAdToEarnCoins();
        for (int i = 0; i < completions; i++)
        {
            advert.Completed!();
        }

        Assert.Equal(expected, store.GetInt(GemWallet.Key));
    }

    [Fact]
    public void An_advert_that_is_not_ready_is_not_shown()
    {
        var advert = new HeldAdvert { IsReady = false };
        new GemAdverts(advert, new GemWallet(new MemorySettingsStore(), new MemoryLog())).ShowRewardedAdToEarnCoins();
        // Show is what sets Completed, so null proves that it was not called.
        Assert.Null(advert.Completed);
    }

    [Fact]
    public void A_booster_is_bought_only_when_the_gems_cover_it()
    {
        var store = new MemorySettingsStore();
        store.SetInt("ruby", 2);
        var wallet = new GemWallet(store, new MemoryLog());
        var shop = new BoosterShop(store, wallet);
        // Price plus 10 leaves 10 gems after the ruby. The diamond is then refused because it
        // costs more than that; a diamond price of 10 or less would break the test.
        wallet.Add(BoosterShop.Ruby.Price + 10);
        Assert.True(shop.TryBuy(BoosterShop.Ruby));
        Assert.Equal(3, store.GetInt("ruby"));
        Assert.Equal(10, wallet.Total);
        Assert.False(shop.TryBuy(BoosterShop.Diamond));
        Assert.Equal(0, store.GetInt("diamond"));
        Assert.Equal(10, wallet.Total);
    }
}
