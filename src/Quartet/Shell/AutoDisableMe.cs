using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Deactivates its own object <see cref="_time"/> game seconds after each activation.</summary>
public sealed class AutoDisableMe : Component
{
    public float _time;

    protected override void OnEnable()
    {
        // A new activation restarts the wait rather than stacking a second one.
        CancelInvoke(nameof(AutoDisableMeFunc));
        Invoke(nameof(AutoDisableMeFunc), _time);
    }

    public void AutoDisableMeFunc() => SceneObject.SetActive(false);
}
