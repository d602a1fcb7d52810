using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>The start-menu set-up of a scene; the pause controller reads whether the main menu is showing.</summary>
public sealed class StartMenu : Component
{
    public bool inMainMenu;
}
