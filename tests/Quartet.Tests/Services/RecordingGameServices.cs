/*
 * Keeps requested achievement names in a list, repeats included, so a test can check them; the two
 * show calls do nothing.
 */
using Quartet.Platform.Services;

namespace Quartet.Tests.Services;

/// <summary>Remembers every unlock request, in order.</summary>
internal sealed class RecordingGameServices : IGameServices
{
    public List<string> Requested { get; } = new();

    public void UnlockAchievement(string name) => Requested.Add(name);

    public void ShowLeaderboards()
    {
    }

    public void ShowAchievements()
    {
    }
}
