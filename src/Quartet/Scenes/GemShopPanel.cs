/*
 * Stacks the shop's controls from top to bottom with a running y: gem total, status line, one
 * button per booster, the gem packs in two columns, the advert and the close button. Build reads
 * the store once for the status line, while the services that act on a click are looked up at that
 * moment. The total follows the wallet through GemCounter, so the click handlers don't touch it.
 */
using System.Globalization;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Scenes;

/// <summary>
/// The buy panel every game shares: the gem total, boosters for gems, the gem packs of the store and
/// the rewarded advert. A game builds it once and opens it with its own buy button:
/// <code>panels.buyPanel = GemShopPanel.Build(scene, levelManager.HideBuyPanel, bought: b => ..., BoosterShop.Ruby, BoosterShop.Diamond);</code>
/// </summary>
public static class GemShopPanel
{
    /// <summary>
    /// Closing is left to onClose. The bought callback runs only after TryBuy succeeds, with the
    /// offer just paid for; null means the caller needs no notice.
    /// </summary>
    public static SceneObject Build(Scene scene, Action onClose, Action<BoosterOffer>? bought = null, params BoosterOffer[] boosters)
    {
        // Two boosters give 732: boosters at 166 and 242, packs from 318, the close button from
        // 622 to 694.
        float height = 580 + (boosters.Length * 76);
        SceneObject panel = UiKit.Dialog(scene, "BuyPanel", null, "Gem shop", height, out _);
        float inner = UiKit.Width - 80;

        UiKit.Label(scene, "GemCaption", panel, new RectF(0, 88, (inner / 2) + 10, 36), "Your gems", 26, UiKit.SoftText, TextAlign.Right);
        UiLabel total = UiKit.Label(scene, "GemTotal", panel, new RectF((inner / 2) + 20, 84, 160, 44), "0", 34, UiKit.Gold, TextAlign.Left, bold: true);
        panel.AddComponent<GemCounter>(c => c.label = total);
        UiLabel status = UiKit.Label(scene, "ShopStatus", panel, new RectF(0, 128, inner, 30), "", 22, UiKit.SoftText);

        // Say so plainly when the store is the local test one: nothing is charged there.
        if (scene.Engine.Services.Get<IStoreService>() is SandboxStore { IsReady: true })
        {
            status.Text = "Test store: nothing is charged";
        }

        float y = 166;
        foreach (BoosterOffer offer in boosters)
        {
            BoosterOffer o = offer;
            // The object name uses the key with its first letter raised, so the key must not be
            // empty.
            UiKit.Button(scene, "Buy" + char.ToUpperInvariant(o.Key[0]) + o.Key[1..], panel, new RectF(40, y, inner - 80, 64),
                $"{o.Title} x{o.Count.ToString(CultureInfo.InvariantCulture)}  ·  {o.Price.ToString(CultureInfo.InvariantCulture)} gems", () =>
            {
                Click(scene);
                BoosterShop? shop = scene.Engine.Services.Get<BoosterShop>();
                if (shop is not null && shop.TryBuy(o))
                {
                    status.Text = o.Title + " bought";
                    bought?.Invoke(o);
                }
                else
                {
                    status.Text = "Not enough gems";
                }
            }, UiKit.Secondary, o.Icon, 24);
            y += 76;
        }

        for (int i = 0; i < GemPack.All.Count; i++)
        {
            GemPack pack = GemPack.All[i];
            // Even indexes go left and odd ones right, and i / 2 drops the fraction to give the
            // row: index 3 sits right in the second row.
            float x = i % 2 == 0 ? 24 : (inner / 2) + 6;
            float w = (inner / 2) - 30;
            UiKit.Button(scene, "Buy" + pack.ProductName.Replace(" ", "", StringComparison.Ordinal), panel, new RectF(x, y + ((i / 2) * 74), w, 64),
                $"{pack.Gems.ToString(CultureInfo.InvariantCulture)} gems  {pack.PriceText}", () =>
                {
                    Click(scene);
                    scene.Engine.Services.Get<GemPurchases>()?.BuyProduct(pack.ProductName);
                },
                UiKit.Primary, null, 22);
        }

        // Four pack rows are reserved whatever the count; the advert takes the right half of the
        // fourth, so seven packs fit before one would land on it.
        y += 4 * 74;
        UiKit.Button(scene, "WatchAdvert", panel, new RectF((inner / 2) + 6, y - 74, (inner / 2) - 30, 64), "Advert +100", () =>
        {
            Click(scene);
            scene.Engine.Services.Get<GemAdverts>()?.ShowRewardedAdToEarnCoins();
        }, UiKit.Gold, null, 22);
        UiKit.Button(scene, "CloseBuy", panel, new RectF(100, y + 8, inner - 200, 72), "Close", onClose);
        return panel;
    }

    /// <summary>
    /// Silent when the scene has no UI object or that object has no ShowPanels.
    /// </summary>
    private static void Click(Scene scene) => scene.Find("UI")?.GetComponent<Shell.ShowPanels>()?.PlayClick();
}
