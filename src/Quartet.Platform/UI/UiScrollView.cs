using System.Numerics;
using Quartet.Platform.Drawing;

namespace Quartet.Platform.UI;

/// <summary>A clipped view over taller content, scrolled by dragging, the wheel or the keyboard focus.</summary>
/// <remarks>
/// A view filled with an opaque flat <see cref="UiPanel.Color"/> (no picture) hides what lies behind
/// it and looks the same wherever its content stands, so the host may move the picture it already
/// drew by the scroll instead of painting the content again. A see-through view is painted again
/// on every scroll.
/// </remarks>
public sealed class UiScrollView : UiPanel
{
    private float _scrollY;
    private float _contentHeight;
    private long _scrollStamp;

    public override bool TracksChanges => true;

    public UiScrollView() => BlocksPointer = true;

    public float ContentHeight
    {
        get => _contentHeight;
        set => Set(ref _contentHeight, value);
    }

    /// <summary>How far the content is scrolled up, in pixels, from 0 to <see cref="MaxScroll"/>.</summary>
    /// <remarks>
    /// The view's own pixels do not depend on it, so it does not take the view's change stamp: the
    /// children report their move by their own places.
    /// </remarks>
    public float ScrollY
    {
        get => _scrollY;
        set => ChangeStamps.Set(ref _scrollY, value, ref _scrollStamp);
    }

    /// <summary>
    /// How far the content is shown scrolled: <see cref="ScrollY"/> on the grid of whole screen pixels
    /// (<see cref="UiSystem.PixelScale"/>), so that a scroll moves what is drawn by whole pixels.
    /// </summary>
    public float ShownScrollY
    {
        get
        {
            float grid = Engine.Ui.PixelScale;
            return grid > 0 ? MathF.Round(_scrollY * grid) / grid : _scrollY;
        }
    }

    /// <summary>Whether the view hides what is behind it with one flat colour (see the remarks on the type).</summary>
    public bool FlatAndOpaque => Color.A == 255 && Picture is null;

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

    protected internal override Vector2 ChildOffset => new(0, -ShownScrollY);
}
