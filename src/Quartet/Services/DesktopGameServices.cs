using System.Globalization;
using Quartet.Platform;
using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>
/// Game services on a desktop: the achievements this app knows are kept in the settings store with
/// the time of their first unlock, a notice says so once, and the screens are the app's own.
/// </summary>
public sealed class DesktopGameServices(Engine engine, Toasts toasts) : IGameServices
{
    public const string AchievementsScene = "Achievements";
    public const string LeaderboardsScene = "Leaderboards";
    private const string KeyPrefix = "achievement:";

    public static string KeyOf(string name) => KeyPrefix + name;

    public static bool IsKnown(string name)
    {
        foreach (var a in AchievementTable.Known)
        {
            if (a.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public void UnlockAchievement(string name)
    {
        if (!IsKnown(name) || UnlockedAt(name) is not null)
        {
            return;
        }

        engine.Store.SetString(KeyOf(name), DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        engine.Store.Flush();
        engine.Log.Info($"achievement unlocked: {name}");
        toasts.Post("Achievement unlocked: " + name);
    }

    /// <summary>When the achievement was first unlocked, or null while it is locked.</summary>
    public DateTime? UnlockedAt(string name)
    {
        string stored = engine.Store.GetString(KeyOf(name));
        return DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime at) ? at : null;
    }

    public void ShowLeaderboards() => engine.LoadScene(LeaderboardsScene);

    public void ShowAchievements() => engine.LoadScene(AchievementsScene);
}
