using Quartet.Platform.Storage;

namespace Quartet.Shell;

/// <summary>
/// "Reset progress": every stored key of the games goes back to missing (scores, levels, stars,
/// bests, boosters, achievement counts); the player's settings, identity on the score board and
/// bought gems stay. Nothing outside the store is touched.
/// </summary>
public static class ProgressReset
{
    /// <summary>Keys that are settings or purchases, not progress.</summary>
    public static readonly IReadOnlySet<string> Kept = new HashSet<string>(StringComparer.Ordinal)
    {
        "MUSICONOFF", "SFXONOFF", SoundMix.MusicKey, SoundMix.SoundKey, DisplayChoices.SmoothingKey, DisplayChoices.FullScreenKey,
        "scoreBoardAddress", "scoreBoardName", "scoreBoardEmail", "scoreBoardKey", "scoreBoardPlayerId",
        "rateUrl", "moreGamesUrl", "socialPageUrl", "appPageUrl", "moreLevelsUrl", "storeSandbox", "TotalGems",
    };

    /// <summary>Clears the progress keys; the number cleared.</summary>
    public static int Reset(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int cleared = 0;
        foreach (string key in store.Keys())
        {
            if (!Kept.Contains(key) && store.GetString(key).Length > 0)
            {
                store.SetString(key, "");
                cleared++;
            }
        }

        store.Flush();
        return cleared;
    }
}
