using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>
/// Buys gem packs from the store and credits them. It lives as long as the app, not a scene, so a
/// purchase that completes after its screen is gone still credits its gems, once.
/// </summary>
public sealed class GemPurchases(IStoreService store, GemWallet wallet, IAlerts alerts, IReadOnlyList<GemPack> packs)
{
    public const string UnavailableTitle = "Service Unavailable";
    public const string UnavailableMessage = "Please check your internet connection.";

    public IReadOnlyList<GemPack> Packs => packs;

    public void BuyProduct(string productName)
    {
        if (!store.IsReady)
        {
            alerts.Show(UnavailableTitle, UnavailableMessage);
            return;
        }

        bool credited = false;
        store.Purchase(productName, product =>
        {
            // A store may report the same purchase twice; it is paid for once.
            if (credited)
            {
                return;
            }

            credited = true;
            OnPurchaseCompleted(product);
        });
    }

    /// <summary>Credits the gem value of the pack of that product name; another name credits nothing.</summary>
    public void OnPurchaseCompleted(string productName)
    {
        foreach (GemPack pack in packs)
        {
            if (pack.ProductName == productName)
            {
                wallet.Add(pack.Gems);
                return;
            }
        }
    }
}
