using System.Numerics;

namespace Quartet.Platform.Input;

/// <summary>Input for tests: set the pointer and keys, and they hold until changed; taps last one step.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private string _typed = "";

    public Vector2 Pointer { get; set; }

    public bool PointerHeld { get; set; }

    public bool SecondaryHeld { get; set; }

    public float PendingScroll { get; set; }

    public void PointerDown(Vector2 position)
    {
        Pointer = position;
        PointerHeld = true;
    }

    public void MoveTo(Vector2 position) => Pointer = position;

    public void PointerUp() => PointerHeld = false;

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>The key is down for the next frame step only.</summary>
    public void Tap(Key key) => _tapped.Add(key);

    /// <summary>The characters arrive as typed text in the next frame step.</summary>
    public void Type(string text) => _typed += text;

    public void Poll(InputFrame frame)
    {
        frame.ClearKeys();
        foreach (Key k in _held)
        {
            frame.SetKey(k, true);
        }

        foreach (Key k in _tapped)
        {
            frame.SetKey(k, true);
        }

        _tapped.Clear();
        foreach (char c in _typed)
        {
            frame.AddText(c);
        }

        _typed = "";
        frame.Pointer = Pointer;
        frame.PointerHeld = PointerHeld;
        frame.SecondaryHeld = SecondaryHeld;
        frame.Scroll = PendingScroll;
        PendingScroll = 0;
    }
}
