using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Holds a list of buttons for the scene; nothing reads it.</summary>
public sealed class ButtonScripts : Component
{
    public List<SceneObject> _buttons = new();
}
