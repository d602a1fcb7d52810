using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A pressable panel with a caption. Click happens on release over the button.</summary>
public sealed class UiButton : UiPanel
{
    public UiButton() => BlocksPointer = true;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Rgba TextColor { get; set; } = Rgba.White;

    /// <summary>A picture drawn centred inside the button, left of the caption when both are set.</summary>
    public string? Icon { get; set; }

    /// <summary>A button that is not interactable is drawn greyed and ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard can move focus onto it (a game that plays with the arrows turns this off).</summary>
    public bool Focusable { get; set; } = true;

    public bool IsPressed { get; internal set; }

    public bool HasFocus { get; internal set; }

    public event Action? Pressed;

    public event Action? Released;

    public event Action? Clicked;

    /// <summary>Acts as if the player clicked it (keyboard, automation).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }

    internal void RaisePressed() => Pressed?.Invoke();

    internal void RaiseReleased() => Released?.Invoke();
}
