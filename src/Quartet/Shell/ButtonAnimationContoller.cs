/*
 * Shifts a UiButton's rectangle while it is pressed and puts it back on release, driven by the
 * button's own events, which OnEnable subscribes to. The _down flag pairs the two handlers, so
 * _rest holds the unshifted rectangle from press to release.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>Gives a button a small press animation: it sinks while held and springs back on release.</summary>
public sealed class ButtonAnimationContoller : Component
{
    private const float Sink = 4f;
    private UiButton? buttonAnimator;
    private RectF _rest;
    private bool _down;

    /// <summary>The last trigger set: "Pressed" or "Release".</summary>
    public string LastTrigger { get; private set; } = "";

    protected override void OnEnable()
    {
        buttonAnimator = SceneObject.GetComponent<UiButton>();
        if (buttonAnimator is not null)
        {
            // Removing a handler that is not attached does nothing, so this keeps one subscription
            // however often the object is enabled.
            buttonAnimator.Pressed -= OnButtonPressed;
            buttonAnimator.Released -= OnButtonRelease;
            buttonAnimator.Pressed += OnButtonPressed;
            buttonAnimator.Released += OnButtonRelease;
        }
    }

    public void OnButtonPressed()
    {
        LastTrigger = "Pressed";
        if (buttonAnimator is not null && !_down)
        {
            _down = true;
            // Saved only on the first press: a repeated one would store the shifted rectangle as
            // the rest position.
            _rest = buttonAnimator.Rect;
            buttonAnimator.Rect = _rest.Offset(0, Sink);
        }
    }

    public void OnButtonRelease()
    {
        LastTrigger = "Release";
        if (buttonAnimator is not null && _down)
        {
            _down = false;
            buttonAnimator.Rect = _rest;
        }
    }
}
