using Quartet.Platform.Storage;

namespace Quartet.Services;

/// <summary>
/// Boosters bought with gems. A game's buy panel calls <see cref="TryBuy"/> with the stored key of its
/// booster count; the gems are taken and the count raised together, or nothing changes:
/// <code>Engine.Services.Get&lt;BoosterShop&gt;()?.TryBuy(BoosterShop.Ruby)</code>
/// </summary>
public sealed class BoosterShop(ISettingsStore store, GemWallet wallet)
{
    public static readonly BoosterOffer Ruby = new("ruby", "Hex ruby", 30, 1, "iconRuby");
    public static readonly BoosterOffer Diamond = new("diamond", "Hex diamond", 50, 1, "iconDiamond");

    public GemWallet Wallet => wallet;

    /// <summary>Spends the offer's price and adds its count to the stored booster key; false when the gems do not cover it.</summary>
    public bool TryBuy(BoosterOffer offer)
    {
        if (!wallet.TrySpend(offer.Price))
        {
            return false;
        }

        long count = Math.Max(0, store.GetInt(offer.Key)) + (long)offer.Count;
        store.SetInt(offer.Key, (int)Math.Min(count, int.MaxValue));
        return true;
    }
}
