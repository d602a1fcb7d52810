using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>Shows a rewarded advert and credits its gems when it has been watched to the end.</summary>
public sealed class GemAdverts(IRewardedAdvert advert, GemWallet wallet)
{
    public const int Reward = 100;

    public bool IsReady => advert.IsReady;

    public void ShowRewardedAdToEarnCoins()
    {
        if (!advert.IsReady)
        {
            return;
        }

        bool credited = false;
        advert.Show(() =>
        {
            if (!credited)
            {
                credited = true;
                wallet.Add(Reward);
            }
        });
    }
}
