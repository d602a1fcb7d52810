/*
 * Keeps a back-to-front list of the active UI elements and drives hovering, presses, scrolling and
 * keyboard focus from it. Step first drops state left from another scene, then refreshes the list
 * through Ordered, then handles pointer, wheel and keys in that order. Hit tests walk the same
 * list from its end, so the topmost element wins. The private fields carry a gesture from one Step
 * to the next: a press picks the button and scroll view, and the release ends both.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.UI;

/// <summary>Orders the UI for drawing and hit tests, and turns pointer, wheel and keys into clicks and scrolling.</summary>
public sealed class UiSystem
{
    // A press that moves this far inside a scroll view becomes a scroll, not a click.
    private const float DragThreshold = 12f;

    private readonly List<UiElement> _ordered = new();
    /// <summary>
    /// Scratch list for Rebuild; Index is the object's place in scene.Objects and breaks ties
    /// between equal layers.
    /// </summary>
    private readonly List<(SceneObject Root, int Layer, int Index)> _roots = new();
    private Scene? _scene;
    private int _version = -1;
    private UiButton? _pressed;
    private UiButton? _hovered;
    private UiScrollView? _scroll;
    private Vector2 _pressAt;
    private bool _dragging;
    /// <summary>
    /// Set when a press lands on UI and kept until release, wherever the pointer goes meanwhile.
    /// </summary>
    private bool _holdingUi;

    public UiButton? Focused { get; private set; }

    /// <summary>
    /// Screen pixels per canvas pixel, set by the host that draws the UI; scroll views show their
    /// content on this grid. 0 (no grid) until a host sets it.
    /// </summary>
    public float PixelScale { get; set; }

    /// <summary>Gives the keyboard focus to a button (a text field taken by the mouse), so Tab goes on from there.</summary>
    public void Focus(UiButton? button)
    {
        if (Focused == button)
        {
            return;
        }

        if (Focused is not null)
        {
            Focused.HasFocus = false;
        }

        Focused = button;
        if (button is not null)
        {
            button.HasFocus = true;
        }
    }

    /// <summary>Active UI elements, back to front.</summary>
    public IReadOnlyList<UiElement> Ordered(Scene scene)
    {
        // The same list instance is cleared and refilled on a rebuild, so a caller that needs a
        // lasting snapshot must copy it.
        if (scene != _scene || scene.Version != _version)
        {
            Rebuild(scene);
        }

        return _ordered;
    }

    /// <summary>
    /// Returns the topmost element that blocks the pointer, or null when the point falls through to
    /// the world. Elements that don't block, such as a caption laid over a button, are passed over.
    /// </summary>
    public UiElement? HitTest(Scene scene, Vector2 point)
    {
        IReadOnlyList<UiElement> ordered = Ordered(scene);
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            UiElement e = ordered[i];
            // The clip test keeps content scrolled out of its view from being hit, though its own
            // rectangle still contains the point.
            if (e.BlocksPointer && e.IsActiveAndEnabled && e.ScreenRect.Contains(point) && e.ClipRect.Contains(point))
            {
                return e;
            }
        }

        return null;
    }

    internal void Step(Scene scene, InputState input)
    {
        // Must come before Ordered, whose Rebuild overwrites _scene and would hide the change.
        if (scene != _scene)
        {
            _pressed = null;
            _hovered = null;
            _scroll = null;
            Focused = null;
            _holdingUi = false;
        }

        IReadOnlyList<UiElement> ordered = Ordered(scene);
        if (Focused is not null && !Focused.IsActiveAndEnabled)
        {
            Focused.HasFocus = false;
            Focused = null;
        }

        HandlePointer(scene, input);
        HandleWheel(scene, input);
        HandleKeys(ordered, input);
    }

    private void HandlePointer(Scene scene, InputState input)
    {
        Vector2 p = input.PointerPosition;
        // While the pointer is held nothing is hovered, so a button loses its light during a press
        // or drag.
        Hover(input.PointerHeld ? null : HitTest(scene, p) as UiButton);
        if (input.PointerPressed)
        {
            UiElement? hit = HitTest(scene, p);
            _holdingUi = hit is not null;
            _pressAt = p;
            _dragging = false;
            // Found from whatever was hit, so a drag can start on a button inside the view as well
            // as on its bare background.
            _scroll = hit is null ? null : ScrollViewOf(hit);
            if (hit is UiButton { Interactable: true } button)
            {
                _pressed = button;
                button.IsPressed = true;
                button.RaisePressed();
            }
        }

        if (_holdingUi)
        {
            // Still runs on the release step, because _holdingUi is cleared only further down.
            input.PointerOverUi = true;
        }

        if (input.PointerHeld && _scroll is not null)
        {
            if (_dragging)
            {
                _scroll.ScrollBy(-input.PointerDelta.Y);
            }
            else if (MathF.Abs(p.Y - _pressAt.Y) > DragThreshold)
            {
                // Catch up with the whole way from the press, so the content stays under the finger.
                _dragging = true;
                // Once the press turns into a scroll the button is let go, so the release raises
                // neither Released nor Clicked.
                CancelPress();
                // With y down, a press at 300 dragged to 285 passes the 12-pixel threshold and
                // scrolls by 15; later steps add only the pointer's delta.
                _scroll.ScrollBy(_pressAt.Y - p.Y);
            }
        }

        if (input.PointerReleased)
        {
            if (_pressed is not null)
            {
                UiButton b = _pressed;
                // Clears _pressed before any handler runs, so handlers see IsPressed as false; the
                // local b keeps the button for the calls below.
                CancelPress();
                b.RaiseReleased();
                // Tested after the Released handlers, so a button they hide or move from under the
                // pointer isn't clicked.
                if (HitTest(scene, p) == b)
                {
                    b.Click();
                }
            }

            _scroll = null;
            _dragging = false;
            _holdingUi = false;
        }
    }

    private void Hover(UiButton? over)
    {
        // Such a button counts as no button at all, which also puts out the light of the one
        // hovered before.
        if (over is { Interactable: false } or { LightsOnHover: false })
        {
            over = null;
        }

        if (over == _hovered)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = over;
        if (over is not null)
        {
            over.IsHovered = true;
        }
    }

    private void CancelPress()
    {
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }

    private void HandleWheel(Scene scene, InputState input)
    {
        if (input.ScrollDelta == 0)
        {
            return;
        }

        UiElement? hit = HitTest(scene, input.PointerPosition);
        UiScrollView? view = hit is null ? null : ScrollViewOf(hit);
        // A positive wheel delta scrolls towards the top: 1 notch at a WheelStep of 80 gives
        // ScrollBy(-80), which clamps at 0.
        view?.ScrollBy(-input.ScrollDelta * view.WheelStep);
    }

    /// <summary>
    /// At most one key acts per step, Tab first; Shift reverses Tab but not the arrows.
    /// </summary>
    private void HandleKeys(IReadOnlyList<UiElement> ordered, InputState input)
    {
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(ordered, back ? -1 : 1);
        }
        else if (input.GetKeyDown(Key.Down))
        {
            MoveFocus(ordered, 1);
        }
        else if (input.GetKeyDown(Key.Up))
        {
            MoveFocus(ordered, -1);
        }
        else if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Focused is not null)
        {
            Focused.Click();
        }
    }

    private void MoveFocus(IReadOnlyList<UiElement> ordered, int step)
    {
        // Only the topmost layer that has buttons takes focus, so a dialog keeps it.
        int top = int.MinValue;
        foreach (UiElement e in ordered)
        {
            if (e is UiButton { Interactable: true, Focusable: true } b && b.IsActiveAndEnabled)
            {
                top = Math.Max(top, RootLayer(b));
            }
        }

        var candidates = new List<UiButton>();
        foreach (UiElement e in ordered)
        {
            if (e is UiButton { Interactable: true, Focusable: true } b && b.IsActiveAndEnabled && RootLayer(b) == top)
            {
                candidates.Add(b);
            }
        }

        // With nothing to focus, the present focus is left as it is.
        if (candidates.Count == 0)
        {
            return;
        }

        // Without a focus, the start is chosen so that a forward step lands on the first candidate
        // and a backward step on the last.
        int index = Focused is null ? (step > 0 ? -1 : 0) : candidates.IndexOf(Focused);
        // The remainder of a negative number is negative in C#, hence the added Count: with 3
        // candidates, index 0 and step -1 give (-1 + 3) % 3 = 2.
        int next = ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
        if (Focused is not null)
        {
            Focused.HasFocus = false;
        }

        Focused = candidates[next];
        Focused.HasFocus = true;
        if (ScrollViewOf(Focused) is { } view)
        {
            RectF r = Focused.ScreenRect;
            RectF v = view.ScreenRect;
            // Screen places already include the scroll, so adding ScrollY returns to content
            // coordinates: a button drawn 50 below the view's top at scroll 200 has its top at
            // 250.
            view.Reveal(r.Y - v.Y + view.ScrollY, r.Height);
        }
    }

    /// <summary>
    /// Reads the layer of the outermost UI element above e, or of e itself when it has no parent
    /// element; layers set in between don't count.
    /// </summary>
    private static int RootLayer(UiElement e)
    {
        UiElement root = e;
        for (UiElement? p = e.ParentElement; p is not null; p = p.ParentElement)
        {
            root = p;
        }

        return root.Layer;
    }

    /// <summary>
    /// Starts with e itself, so a hit on the view's own background finds that view.
    /// </summary>
    private static UiScrollView? ScrollViewOf(UiElement e)
    {
        for (UiElement? p = e; p is not null; p = p.ParentElement)
        {
            if (p is UiScrollView view)
            {
                return view;
            }
        }

        return null;
    }

    private void Rebuild(Scene scene)
    {
        _scene = scene;
        _version = scene.Version;
        _ordered.Clear();
        _roots.Clear();
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.Transform.Parent is null && o.ActiveInHierarchy && !o.IsDestroyed)
            {
                // A root object need not carry a UI element itself; the one found here lends its
                // layer to the whole tree.
                UiElement? first = o.GetComponentInChildren<UiElement>();
                if (first is not null)
                {
                    _roots.Add((o, first.Layer, i));
                }
            }
        }

        // List.Sort isn't stable, so the index comparison is what keeps equal layers in scene
        // order.
        _roots.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Index.CompareTo(b.Index));
        foreach (var root in _roots)
        {
            Collect(root.Root);
        }
    }

    /// <summary>
    /// Adds a parent before its children, which places children on top. An inactive or destroyed
    /// object drops its whole subtree, while a disabled element drops only itself.
    /// </summary>
    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        foreach (Component c in o.Components)
        {
            if (c is UiElement e && e.Enabled && !e.IsDestroyed)
            {
                _ordered.Add(e);
            }
        }

        foreach (Transform child in o.Transform.Children)
        {
            Collect(child.SceneObject);
        }
    }
}
