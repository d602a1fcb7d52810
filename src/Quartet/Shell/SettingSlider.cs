using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// A 0–100 % slider: press or drag along its bar, or Left and Right (by 10) while it has the focus.
/// <see cref="Changed"/> is raised at once with each new value, so the player hears it as it moves.
/// </summary>
public sealed class SettingSlider : Component
{
    public const int Step = 10;

    public UiButton? area;
    public UiSlider? bar;
    public UiLabel? valueText;

    private int _value = SoundMix.Full;

    public int Value
    {
        get => _value;
        set
        {
            int v = Math.Clamp(value, 0, SoundMix.Full);
            if (v == _value)
            {
                return;
            }

            _value = v;
            Show();
            Changed?.Invoke(v);
        }
    }

    /// <summary>Raised with each new value; Released when a drag along it ends.</summary>
    public event Action<int>? Changed;

    public event Action? Released;

    /// <summary>Sets the value without raising <see cref="Changed"/> (showing the stored setting).</summary>
    public void Show(int value)
    {
        _value = Math.Clamp(value, 0, SoundMix.Full);
        Show();
    }

    protected override void Start()
    {
        if (area is not null)
        {
            area.Released += () => Released?.Invoke();
        }

        Show();
    }

    protected override void Update()
    {
        if (area is null || bar is null)
        {
            return;
        }

        if (area.IsPressed)
        {
            Platform.Drawing.RectF r = bar.ScreenRect;
            float f = r.Width <= 0 ? 0 : (Input.PointerPosition.X - r.X) / r.Width;
            Value = (int)MathF.Round(Math.Clamp(f, 0f, 1f) * SoundMix.Full);
        }

        if (area.HasFocus)
        {
            foreach (Key key in Input.KeyPresses)
            {
                if (key == Key.Left)
                {
                    Value -= Step;
                }
                else if (key == Key.Right)
                {
                    Value += Step;
                }
            }
        }
    }

    private void Show()
    {
        if (bar is not null)
        {
            bar.MaxValue = SoundMix.Full;
            bar.Value = _value;
        }

        if (valueText is not null)
        {
            valueText.Text = TextCache.Number(_value) + " %";
        }
    }
}
