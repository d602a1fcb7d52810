using System.Numerics;

namespace Quartet.Platform.Input;

/// <summary>The input of the current frame step: held state and the edges since the last step.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly bool[] _touchBefore = new bool[InputFrame.MaxTouches];
    private readonly Vector2[] _touchPosBefore = new Vector2[InputFrame.MaxTouches];
    private readonly Touch[] _touches = new Touch[InputFrame.MaxTouches];
    private bool _pointerBefore;
    private Vector2 _pointerPosBefore;

    public Vector2 PointerPosition => _frame.Pointer;

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld => _frame.PointerHeld;

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The second pointer button (the right mouse button) went down this frame.</summary>
    public bool SecondaryPressed { get; private set; }

    public float ScrollDelta => _frame.Scroll;

    public int TouchCount { get; private set; }

    /// <summary>Characters typed since the last step, in order.</summary>
    public ReadOnlySpan<char> TypedText => _frame.Text.AsSpan(0, _frame.TextLength);

    /// <summary>Keys pressed since the last step, in order; every press counts, however short.</summary>
    public ReadOnlySpan<Key> KeyPresses => _frame.Presses.AsSpan(0, _frame.PressCount);

    /// <summary>For each of <see cref="KeyPresses"/>, how many of <see cref="TypedText"/>'s characters came before it.</summary>
    public ReadOnlySpan<int> KeyPressTextIndex => _frame.PressTextAt.AsSpan(0, _frame.PressCount);

    /// <summary>The Escape key: the back key of the app.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>Set by the UI when the pointer went down over a UI control this frame, so the world ignores it.</summary>
    public bool PointerOverUi { get; internal set; }

    public Touch GetTouch(int index) =>
        index >= 0 && index < TouchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => _frame.KeysHeld[(int)key];

    public bool GetKeyDown(Key key) => _frame.KeysHeld[(int)key] && !_keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !_frame.KeysHeld[(int)key] && _keysBefore[(int)key];

    internal void Poll(IInputSource? source)
    {
        Array.Copy(_frame.KeysHeld, _keysBefore, _keysBefore.Length);
        Array.Copy(_frame.TouchHeld, _touchBefore, _touchBefore.Length);
        Array.Copy(_frame.TouchPositions, _touchPosBefore, _touchPosBefore.Length);
        _pointerBefore = _frame.PointerHeld;
        bool secondaryBefore = _frame.SecondaryHeld;
        _pointerPosBefore = _frame.Pointer;
        _frame.Scroll = 0;
        _frame.TextLength = 0;
        _frame.PressCount = 0;
        source?.Poll(_frame);

        PointerPressed = _frame.PointerHeld && !_pointerBefore;
        PointerReleased = !_frame.PointerHeld && _pointerBefore;
        SecondaryPressed = _frame.SecondaryHeld && !secondaryBefore;
        PointerDelta = _frame.Pointer - _pointerPosBefore;
        PointerOverUi = false;

        // The mouse acts as the first touch; other fingers follow.
        _frame.TouchHeld[0] = _frame.PointerHeld;
        _frame.TouchPositions[0] = _frame.Pointer;
        int count = 0;
        for (int i = 0; i < InputFrame.MaxTouches; i++)
        {
            bool now = _frame.TouchHeld[i];
            bool before = _touchBefore[i];
            if (!now && !before)
            {
                continue;
            }

            Vector2 delta = now && before ? _frame.TouchPositions[i] - _touchPosBefore[i] : Vector2.Zero;
            TouchPhase phase = !before ? TouchPhase.Began : !now ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            Vector2 position = now ? _frame.TouchPositions[i] : _touchPosBefore[i];
            _touches[count++] = new Touch(i, position, delta, phase);
        }

        TouchCount = count;
    }
}
