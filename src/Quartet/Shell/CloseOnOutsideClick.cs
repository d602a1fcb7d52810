using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>An information panel that a click beside it closes, as players expect of a pop-up.</summary>
public sealed class CloseOnOutsideClick : Component
{
    public Action? close;

    private bool _armed;

    protected override void OnEnable() => _armed = false;

    protected override void Update()
    {
        // Only a press that begins while the panel shows: not the one that opened it.
        if (!_armed)
        {
            _armed = !Input.PointerHeld;
            return;
        }

        UiPanel? panel = SceneObject.GetComponent<UiPanel>();
        if (Input.PointerPressed && panel is not null && !panel.ScreenRect.Contains(Input.PointerPosition))
        {
            close?.Invoke();
        }
    }
}
