using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A pressable panel with a caption. Click happens on release over the button.</summary>
public sealed class UiButton : UiPanel
{
    private string _text = "";
    private float _fontSize = 32f;
    private Rgba _textColor = Rgba.White;
    private string? _icon;
    private bool _interactable = true;
    private bool _isPressed;
    private bool _hasFocus;
    private bool _isHovered;

    public override bool TracksChanges => true;

    public UiButton() => BlocksPointer = true;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public Rgba TextColor
    {
        get => _textColor;
        set => Set(ref _textColor, value);
    }

    /// <summary>A picture drawn centred inside the button, left of the caption when both are set.</summary>
    public string? Icon
    {
        get => _icon;
        set => Set(ref _icon, value);
    }

    /// <summary>A button that is not interactable is drawn greyed and ignores presses.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => Set(ref _interactable, value);
    }

    /// <summary>Whether the keyboard can move focus onto it (a game that plays with the arrows turns this off).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether the pointer resting on it lights it up; a locked level tile stays dark.</summary>
    public bool LightsOnHover { get; set; } = true;

    public bool IsPressed
    {
        get => _isPressed;
        internal set => Set(ref _isPressed, value);
    }

    public bool HasFocus
    {
        get => _hasFocus;
        internal set => Set(ref _hasFocus, value);
    }

    /// <summary>The pointer rests over the button (not pressed, nothing held): drawn a little lighter.</summary>
    public bool IsHovered
    {
        get => _isHovered;
        internal set => Set(ref _isHovered, value);
    }

    public event Action? Pressed;

    public event Action? Released;

    public event Action? Clicked;

    /// <summary>Acts as if the player clicked it (keyboard, automation). A handler that fails is logged and the app goes on.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Raise(Clicked, nameof(Clicked));
        }
    }

    internal void RaisePressed() => Raise(Pressed, nameof(Pressed));

    internal void RaiseReleased() => Raise(Released, nameof(Released));

    // Frame steps and routines are guarded the same way: one faulty handler must not end the app,
    // nor keep the button's other handlers from running.
    private void Raise(Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }

        if (!handlers.HasSingleTarget)
        {
            foreach (Delegate handler in handlers.GetInvocationList())
            {
                Raise((Action)handler, what);
            }

            return;
        }

        try
        {
            handlers();
        }
        catch (Exception e)
        {
            ReportFault(what, e);
        }
    }
}
