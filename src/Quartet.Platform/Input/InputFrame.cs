using System.Numerics;

namespace Quartet.Platform.Input;

/// <summary>What an input source reports for one frame step: the raw held state; edges are derived.</summary>
public sealed class InputFrame
{
    public const int MaxTouches = 5;

    public const int MaxTypedPerStep = 64;

    internal readonly bool[] KeysHeld = new bool[(int)Key.Count];
    internal readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    internal readonly bool[] TouchHeld = new bool[MaxTouches];

    // Characters typed since the last step, for text fields; a burst beyond this is dropped.
    internal readonly char[] Text = new char[MaxTypedPerStep];
    internal int TextLength;

    // Keys pressed since the last step, each with how many characters were typed before it, so a
    // field can take text and edit keys in the order they came.
    internal readonly Key[] Presses = new Key[MaxTypedPerStep];
    internal readonly int[] PressTextAt = new int[MaxTypedPerStep];
    internal int PressCount;

    /// <summary>Pointer position in canvas pixels (y down).</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>The second pointer button (the right mouse button).</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float Scroll { get; set; }

    public void SetKey(Key key, bool held) => KeysHeld[(int)key] = held;

    public bool IsKeyHeld(Key key) => KeysHeld[(int)key];

    /// <summary>Extra fingers beyond the mouse (touch 0 is the pointer).</summary>
    public void SetTouch(int index, bool held, Vector2 position)
    {
        TouchHeld[index] = held;
        TouchPositions[index] = position;
    }

    public void ClearKeys() => Array.Clear(KeysHeld);

    /// <summary>A key pressed this step (its first down, not the window's repeats), after the text typed so far.</summary>
    public void AddPress(Key key)
    {
        if (PressCount < Presses.Length && key != Key.None)
        {
            Presses[PressCount] = key;
            PressTextAt[PressCount] = TextLength;
            PressCount++;
        }
    }

    /// <summary>A character typed this step (text entry, after keyboard layout and shift).</summary>
    public void AddText(char c)
    {
        if (TextLength < Text.Length)
        {
            Text[TextLength++] = c;
        }
    }
}
