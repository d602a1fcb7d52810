using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Keeps its own object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => SceneObject.DontDestroyOnLoad();
}
