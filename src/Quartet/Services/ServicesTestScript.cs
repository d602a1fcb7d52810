/*
 * Turns button presses into calls on services looked up in Engine.Services at the moment of the
 * press. The link buttons go through OpenLink, which tells the player the outcome in a toast, and
 * the gem buttons go through Buy with a product name. The null-conditional calls make an action
 * whose service is not registered do nothing.
 */
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>The actions of the meta buttons; each hands one request to the service behind it.</summary>
public sealed class ServicesTestScript : Component
{
    public const string ShareSubject = "Play This Game";

    private readonly string sampleText = "Hi! I am playing Quartet: pipes, hex tiles, bubbles and golf. Come and play!";
    private string? sampleURL;

    public string SampleText => sampleText;

    /// <summary>
    /// Worked out at the first use and then kept, so a later change of the app page setting does
    /// not reach this object. Without a registered ServiceLinks the default page is shared.
    /// </summary>
    public string SampleUrl => sampleURL ??= Engine.Services.Get<ServiceLinks>()?.AppPage ?? ServiceLinks.DefaultAppPage;

    public void ShowLeaderaBoard() => Engine.Services.Get<IGameServices>()?.ShowLeaderboards();

    public void ShowAchievement() => Engine.Services.Get<IGameServices>()?.ShowAchievements();

    public void MoreGames() => OpenLink(Links?.MoreGames);

    public void RateMe() => OpenLink(Links?.Rate);

    public void OpenFbURL() => OpenLink(Links?.Social);

    public void Purchased50GEMS() => Buy("GEMS 50");

    public void Purchased100GEMS() => Buy("GEMS 100");

    public void Purchased250GEMS() => Buy("GEMS 250");

    public void Purchased500GEMS() => Buy("GEMS 500");

    public void Purchased800GEMS() => Buy("GEMS 800");

    public void Purchased5000GEMS() => Buy("GEMS 5000");

    public void Purchased10000GEMS() => Buy("GEMS 10000");

    public void ShareText() => Engine.Services.Get<ISharing>()?.Share(sampleText, ShareSubject);

    public void ShareURL() => Engine.Services.Get<ISharing>()?.Share(SampleUrl, ShareSubject);

    public void ShowRewardedAdToEarnCoins() => Engine.Services.Get<GemAdverts>()?.ShowRewardedAdToEarnCoins();

    private ServiceLinks? Links => Engine.Services.Get<ServiceLinks>();

    private void Buy(string product) => Engine.Services.Get<GemPurchases>()?.BuyProduct(product);

    private void OpenLink(string? url)
    {
        // The null-conditional call gives a bool?, so comparing with true makes a missing opener
        // count as a failure, just like a null url or an Open that returns false.
        if (url is not null && Engine.Services.Get<IUrlOpener>()?.Open(url) == true)
        {
            Engine.Services.Get<Toasts>()?.Post("Opened in your browser");
        }
        else
        {
            Engine.Services.Get<Toasts>()?.Post("The page could not be opened");
        }
    }
}
