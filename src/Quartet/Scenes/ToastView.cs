using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Scenes;

/// <summary>Shows the posted notices one at a time at the top of whatever scene is open.</summary>
public sealed class ToastView : Component
{
    public const float ShowSeconds = 3f;

    public UiPanel? panel;
    public UiLabel? text;

    private Toasts? _toasts;
    private float _left;

    /// <summary>The notice on screen now, or null.</summary>
    public string? Showing { get; private set; }

    protected override void Update()
    {
        _toasts ??= Engine.Services.Get<Toasts>();
        if (Showing is not null)
        {
            // Unscaled: a notice must not hang on a paused screen.
            _left -= Clock.UnscaledDeltaTime;
            if (_left > 0f)
            {
                return;
            }

            Showing = null;
            panel?.SceneObject.SetActive(false);
        }

        if (_toasts is not null && _toasts.TryTake(out string next))
        {
            Showing = next;
            _left = ShowSeconds;
            text?.Text = next;
            panel?.SceneObject.SetActive(true);
        }
    }
}
