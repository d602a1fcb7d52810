using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A horizontal bar filled to Value between 0 and MaxValue.</summary>
public sealed class UiSlider : UiElement
{
    public float MaxValue { get; set; } = 1f;

    public float Value { get; set; }

    public Rgba Back { get; set; } = new(0, 0, 0, 120);

    public Rgba Fill { get; set; } = new(120, 220, 140);

    public float Fraction => MaxValue <= 0 ? 0 : Math.Clamp(Value / MaxValue, 0f, 1f);
}
