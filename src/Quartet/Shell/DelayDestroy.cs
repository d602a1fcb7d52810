using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Destroys its own object <see cref="delayTime"/> game seconds after the scene starts.</summary>
public sealed class DelayDestroy : Component
{
    public float delayTime = 2f;

    protected override void Start() => Invoke(nameof(DestroyNow), delayTime);

    private void DestroyNow() => SceneObject.Destroy();
}
