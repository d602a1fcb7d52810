using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>
/// Closes the app; the host flushes the store on the way out. Once a game has been played this run
/// it asks first ("Quit Quartet?"), so a stray click does not end the evening.
/// </summary>
public sealed class QuitApplication : Component
{
    public const string Question = "Quit Quartet?";

    /// <summary>The question's panel; without one the app closes at once.</summary>
    public SceneObject? quitPanel;

    public ShowPanels? panels;

    public bool IsAsking => quitPanel is { ActiveSelf: true };

    /// <summary>The quit button: asks when something was in play, else closes.</summary>
    public void Quit()
    {
        if (quitPanel is not null && Engine.Services.Get<PlaySession>()?.Played == true)
        {
            panels?.PlayClick();
            quitPanel.SetActive(true);
            panels?.optionsTint?.SetActive(true);
            return;
        }

        QuitNow();
    }

    public void QuitNow()
    {
        Engine.Store.Flush();
        Engine.Quit();
    }

    /// <summary>Stays: the question goes away. False when it was not open.</summary>
    public bool Stay()
    {
        if (!IsAsking)
        {
            return false;
        }

        panels?.PlayClick();
        quitPanel!.SetActive(false);
        panels?.optionsTint?.SetActive(false);
        return true;
    }
}
