using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A horizontal bar filled to Value between 0 and MaxValue.</summary>
public sealed class UiSlider : UiElement
{
    private float _maxValue = 1f;
    private float _value;
    private Rgba _back = new(0, 0, 0, 120);
    private Rgba _fill = new(120, 220, 140);

    public override bool TracksChanges => true;

    public float MaxValue
    {
        get => _maxValue;
        set => Set(ref _maxValue, value);
    }

    public float Value
    {
        get => _value;
        set => Set(ref _value, value);
    }

    public Rgba Back
    {
        get => _back;
        set => Set(ref _back, value);
    }

    public Rgba Fill
    {
        get => _fill;
        set => Set(ref _fill, value);
    }

    public float Fraction => MaxValue <= 0 ? 0 : Math.Clamp(Value / MaxValue, 0f, 1f);
}
