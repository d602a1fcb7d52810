using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quartet.Platform.Input;
using Vector2 = System.Numerics.Vector2;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quartet.Platform.Desktop.Input;

/// <summary>
/// Mouse and keyboard of the window as the engine's input. The host samples the window every
/// frame; the engine polls once per logical step, and latches keep short presses between steps.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private const float NotchUnits = 120f;

    private readonly InputLatch _pointer = new();
    private readonly InputLatch _secondary = new();
    private readonly InputLatch[] _keys = new InputLatch[(int)Key.Count];
    private Vector2 _pointerCanvas;
    private int _lastWheel;
    private bool _wheelKnown;
    private float _pendingNotches;
    // Typed characters and key presses in the order the window gave them (a press has no character).
    private readonly Queue<(char Char, Key Press)> _typed = new();

    public DesktopInput()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = new InputLatch();
        }
    }

    private Func<Rectangle>? _bounds;

    /// <summary>Hooks the window's key events, which see presses shorter than a frame; <paramref name="bounds"/> says where its client area is.</summary>
    public void Attach(GameWindow window, Func<Rectangle> bounds)
    {
        _bounds = bounds;
        window.KeyDown += (_, e) => OnKey(e.Key, true);
        window.KeyUp += (_, e) => OnKey(e.Key, false);
        window.TextInput += (_, e) => OnText(e.Character);

        // Presses and releases as they come, so a click inside one frame still counts; the
        // per-frame reading below keeps the state right where the events cannot be had.
        PressesFromEvents = ButtonEvents.Watch(OnButton);
    }

    /// <summary>
    /// Whether only the window's own button events can press. The polled state is the pointer's
    /// wherever it is: a click in a window covering ours shows there too and must not act here.
    /// </summary>
    public bool PressesFromEvents { get; set; }

    /// <summary>A button event the window received (1 left, 3 right).</summary>
    public void OnButton(byte button, bool down)
    {
        if (button == ButtonEvents.LeftButton)
        {
            _pointer.Set(down);
        }
        else if (button == ButtonEvents.RightButton)
        {
            _secondary.Set(down);
        }
    }

    /// <summary>A typed character; control characters are left to the key events.</summary>
    public void OnText(char c)
    {
        if (!char.IsControl(c) && _typed.Count < InputFrame.MaxTypedPerStep * 4)
        {
            _typed.Enqueue((c, Key.None));
        }
    }

    public void OnKey(XnaKeys key, bool down)
    {
        Key k = KeyMap.ToKey(key);
        if (k != Key.None)
        {
            // The window repeats a held key's down; the fields repeat by their own clock, the same everywhere.
            if (down && !_keys[(int)k].Held && _typed.Count < InputFrame.MaxTypedPerStep * 4)
            {
                _typed.Enqueue(('\0', k));
            }

            _keys[(int)k].Set(down);
        }
    }

    /// <summary>Reads the mouse once per drawn frame.</summary>
    public void Sample(MouseState mouse, Letterbox letterbox, bool windowActive)
    {
        // A window without keyboard focus gets presses, but its own pointer position stops following
        // a held button: the first press into it would start a drag that never moves. Ask the X
        // server, but only for a press this window was given.
        bool ours = !PressesFromEvents || _pointer.Held;
        if (!windowActive && ours && mouse.LeftButton == ButtonState.Pressed && _bounds is not null && GlobalPointer.TryGet(out int gx, out int gy))
        {
            Rectangle client = _bounds();
            mouse = new MouseState(gx - client.X, gy - client.Y, mouse.ScrollWheelValue, mouse.LeftButton, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2);
        }

        _pointerCanvas = letterbox.WindowToCanvas(new Vector2(mouse.X, mouse.Y));
        SamplePolled(_pointer, mouse.LeftButton == ButtonState.Pressed);
        SamplePolled(_secondary, mouse.RightButton == ButtonState.Pressed);
        if (!_wheelKnown)
        {
            _lastWheel = mouse.ScrollWheelValue;
            _wheelKnown = true;
        }

        int wheel = mouse.ScrollWheelValue;
        if (windowActive)
        {
            _pendingNotches += (wheel - _lastWheel) / NotchUnits;
        }

        _lastWheel = wheel;
    }

    // With the events at hand the polled state may only end a press (one whose release the window
    // never heard of, as when focus went elsewhere mid-drag), never begin one.
    private void SamplePolled(InputLatch latch, bool held)
    {
        if (!PressesFromEvents || !held)
        {
            latch.Set(held);
        }
    }

    /// <summary>A pointer given in canvas pixels instead of read from the mouse (bench drags).</summary>
    public void SampleCanvas(Vector2 canvas, bool held)
    {
        _pointerCanvas = canvas;
        _pointer.Set(held);
    }

    /// <summary>Lets go of everything, as when the window loses focus with keys held.</summary>
    public void ReleaseAll()
    {
        foreach (InputLatch k in _keys)
        {
            k.Set(false);
        }
    }

    public void Poll(InputFrame frame)
    {
        frame.Pointer = _pointerCanvas;
        frame.PointerHeld = _pointer.Consume();
        frame.SecondaryHeld = _secondary.Consume();
        frame.Scroll = _pendingNotches;
        _pendingNotches = 0;
        for (int n = 0; n < InputFrame.MaxTypedPerStep && _typed.Count > 0; n++)
        {
            (char c, Key press) = _typed.Dequeue();
            if (press == Key.None)
            {
                frame.AddText(c);
            }
            else
            {
                frame.AddPress(press);
            }
        }

        for (int i = 1; i < _keys.Length; i++)
        {
            frame.SetKey((Key)i, _keys[i].Consume());
        }
    }
}
