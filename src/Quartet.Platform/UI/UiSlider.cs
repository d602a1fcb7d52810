using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A horizontal bar filled to Value between 0 and MaxValue.</summary>
public sealed class UiSlider : UiElement
{
    private float _maxValue = 1f;
    private float _value;
    private long _valueStamp;
    private Rgba _back = new(0, 0, 0, 120);
    private Rgba _fill = new(120, 220, 140);

    public override bool TracksChanges => true;

    public float MaxValue
    {
        get => _maxValue;
        set => Set(ref _maxValue, value);
    }

    /// <summary>Its own stamp: a bar that moves by less than a pixel need not be painted again.</summary>
    public float Value
    {
        get => _value;
        set => ChangeStamps.Set(ref _value, value, ref _valueStamp);
    }

    /// <summary>Taken anew whenever <see cref="Value"/> changes; <see cref="UiElement.ChangeStamp"/> covers the rest.</summary>
    public long ValueStamp => _valueStamp;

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
