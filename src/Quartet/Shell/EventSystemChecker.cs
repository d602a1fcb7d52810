using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Makes sure every loaded scene has its UI input object, so buttons always take the pointer and keys.</summary>
public sealed class EventSystemChecker : Component
{
    protected override void Start() => Ensure(Engine.CurrentScene);

    protected override void OnSceneLoaded(Scene scene) => Ensure(scene);

    private static void Ensure(Scene scene)
    {
        // The engine's UI system is always on; the marker object tells scene code and automation it is there.
        if (scene.FindIncludingInactive("EventSystem") is null)
        {
            scene.Create("EventSystem");
        }
    }
}
