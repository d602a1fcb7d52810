using System.Numerics;

namespace Quartet.Platform.UI;

/// <summary>A clipped view over taller content, scrolled by dragging, the wheel or the keyboard focus.</summary>
public sealed class UiScrollView : UiPanel
{
    private float _scrollY;
    private float _contentHeight;

    public override bool TracksChanges => true;

    public UiScrollView() => BlocksPointer = true;

    public float ContentHeight
    {
        get => _contentHeight;
        set => Set(ref _contentHeight, value);
    }

    /// <summary>How far the content is scrolled up, in pixels, from 0 to <see cref="MaxScroll"/>.</summary>
    public float ScrollY
    {
        get => _scrollY;
        set => Set(ref _scrollY, value);
    }

    public float MaxScroll => MathF.Max(0, ContentHeight - Rect.Height);

    /// <summary>Pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    public void ScrollBy(float dy) => ScrollY = Math.Clamp(ScrollY + dy, 0, MaxScroll);

    /// <summary>Scrolls just enough to show a child rectangle given in content coordinates.</summary>
    public void Reveal(float top, float height)
    {
        if (top < ScrollY)
        {
            ScrollY = Math.Clamp(top, 0, MaxScroll);
        }
        else if (top + height > ScrollY + Rect.Height)
        {
            ScrollY = Math.Clamp(top + height - Rect.Height, 0, MaxScroll);
        }
    }

    protected internal override Vector2 ChildOffset => new(0, -ScrollY);
}
