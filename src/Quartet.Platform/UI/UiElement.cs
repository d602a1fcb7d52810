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
    /// <summary>Position and size relative to the parent element (or the canvas).</summary>
    public RectF Rect { get; set; }

    /// <summary>Name used by automation and keyboard focus; defaults to the object's name.</summary>
    public string? Id { get; set; }

    /// <summary>Roots are ordered by layer, then by creation.</summary>
    public int Layer { get; set; }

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

    /// <summary>Offset given to children (a scroll view moves its content).</summary>
    protected internal virtual Vector2 ChildOffset => Vector2.Zero;
}
