namespace Quartet.Platform.Services;

/// <summary>Achievements and leaderboards of the platform's game services.</summary>
public interface IGameServices
{
    /// <summary>Asks for the achievement of that name; a name the services do not know unlocks nothing.</summary>
    void UnlockAchievement(string name);

    void ShowLeaderboards();

    void ShowAchievements();
}
