using Quartet.Platform.Scenes;

namespace Quartet.Platform.Drawing;

/// <summary>
/// Something the host draws for its object through the main camera, ordered by <see cref="SortingOrder"/>.
/// </summary>
/// <remarks>
/// A new kind of renderer takes part in partial redraws by setting every property that changes its
/// pixels through <see cref="Set{T}"/> (or calling <see cref="MarkChanged"/>) and overriding
/// <see cref="TracksChanges"/>. Until it does, the host redraws the whole frame while one is shown,
/// so a forgotten property can cost time but never show an old picture.
/// </remarks>
public abstract class Renderer : Component
{
    private int _sortingOrder;
    private Rgba _color = Rgba.White;
    private long _stamp = ChangeStamps.Next();

    public int SortingOrder
    {
        get => _sortingOrder;
        set => Set(ref _sortingOrder, value);
    }

    public Rgba Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Taken anew whenever a property that changes this renderer's pixels changes (its transform has its own).</summary>
    public long ChangeStamp => _stamp;

    /// <summary>Whether every property that changes the pixels raises <see cref="ChangeStamp"/>.</summary>
    public virtual bool TracksChanges => false;

    protected bool Set<T>(ref T field, T value) => ChangeStamps.Set(ref field, value, ref _stamp);

    /// <summary>For changes the setters cannot see (arrays changed in place).</summary>
    protected void MarkChanged() => _stamp = ChangeStamps.Next();
}
