namespace Quartet.Services;

/// <summary>One entry of the unlocker's threshold list.</summary>
public sealed class ScoreAchievement
{
    public ScoreAchievement()
    {
    }

    public ScoreAchievement(string achievementName, int scoreToUnlock)
    {
        this.achievementName = achievementName;
        this.scoreToUnlock = scoreToUnlock;
    }

    /// <summary>A label for the entry; the unlocking goes by the threshold alone.</summary>
    public string achievementName = "";

    public int scoreToUnlock;
}
