namespace Quartet.Platform.Services;

/// <summary>A rewarded advert: the reward is due only when the player has watched it to the end.</summary>
public interface IRewardedAdvert
{
    /// <summary>False while no advert can be shown, including while one is showing.</summary>
    bool IsReady { get; }

    /// <summary>Shows an advert; <paramref name="completed"/> runs once, only if it is watched to the end. False when none was shown.</summary>
    bool Show(Action completed);
}
