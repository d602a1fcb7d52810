using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.UI;

/// <summary>
/// A rectangle of the UI in canvas pixels (y down), placed relative to the nearest UI element above
/// it in the hierarchy. Drawn above the world, in hierarchy order; later siblings on top.
/// </summary>
public abstract class UiElement : Component
{
    private RectF _rect;
    private int _layer;
    private long _stamp = ChangeStamps.Next();

    /// <summary>Position and size relative to the parent element (or the canvas).</summary>
    public RectF Rect
    {
        get => _rect;
        set => Set(ref _rect, value);
    }

    /// <summary>Name used by automation and keyboard focus; defaults to the object's name.</summary>
    public string? Id { get; set; }

    /// <summary>Roots are ordered by layer, then by creation.</summary>
    public int Layer
    {
        get => _layer;
        set => Set(ref _layer, value);
    }

    /// <summary>Whether a press on this element is kept from the elements and world below it.</summary>
    public bool BlocksPointer { get; set; }

    public string EffectiveId => Id ?? SceneObject.Name;

    public UiElement? ParentElement
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                UiElement? e = t.SceneObject.GetComponent<UiElement>();
                if (e is not null)
                {
                    return e;
                }
            }

            return null;
        }
    }

    /// <summary>Where it is on the canvas, after the parents' positions and scroll offsets.</summary>
    public RectF ScreenRect
    {
        get
        {
            Vector2 origin = Vector2.Zero;
            for (UiElement? p = ParentElement; p is not null; p = p.ParentElement)
            {
                origin += new Vector2(p.Rect.X, p.Rect.Y) + p.ChildOffset;
            }

            return Rect.Offset(origin.X, origin.Y);
        }
    }

    /// <summary>The clip rectangle of the nearest scroll view above, or the whole canvas.</summary>
    public RectF ClipRect
    {
        get
        {
            RectF clip = new(0, 0, Engine.ScreenSize.X, Engine.ScreenSize.Y);
            for (UiElement? p = ParentElement; p is not null; p = p.ParentElement)
            {
                if (p is UiScrollView)
                {
                    clip = clip.Intersect(p.ScreenRect);
                }
            }

            return clip;
        }
    }

    /// <summary>Taken anew whenever a property that changes this element's own pixels changes.</summary>
    public long ChangeStamp => _stamp;

    /// <summary>
    /// Whether every property that changes the pixels raises <see cref="ChangeStamp"/>. A new kind of
    /// element sets its visible properties through <see cref="Set{T}"/> and says so here; until then
    /// the host redraws whole frames while it is shown.
    /// </summary>
    public virtual bool TracksChanges => false;

    protected bool Set<T>(ref T field, T value) => ChangeStamps.Set(ref field, value, ref _stamp);

    /// <summary>Offset given to children (a scroll view moves its content).</summary>
    protected internal virtual Vector2 ChildOffset => Vector2.Zero;
}
