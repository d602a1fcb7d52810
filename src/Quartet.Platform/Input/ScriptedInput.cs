using System.Numerics;

namespace Quartet.Platform.Input;

/// <summary>Input for tests: set the pointer and keys, and they hold until changed; taps last one step.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private string _typed = "";
    private readonly List<(Key Key, int At)> _presses = new();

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

    /// <summary>The key goes down (one press, as a window reports it) and stays down until released.</summary>
    public void Hold(Key key)
    {
        if (_held.Add(key))
        {
            _presses.Add((key, _typed.Length));
        }
    }

    public void Release(Key key) => _held.Remove(key);

    /// <summary>The key is down for the next frame step only.</summary>
    public void Tap(Key key)
    {
        _tapped.Add(key);
        _presses.Add((key, _typed.Length));
    }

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
        int at = 0;
        foreach ((Key key, int textAt) in _presses)
        {
            while (at < textAt && at < _typed.Length)
            {
                frame.AddText(_typed[at++]);
            }

            frame.AddPress(key);
        }

        for (; at < _typed.Length; at++)
        {
            frame.AddText(_typed[at]);
        }

        _presses.Clear();
        _typed = "";
        frame.Pointer = Pointer;
        frame.PointerHeld = PointerHeld;
        frame.SecondaryHeld = SecondaryHeld;
        frame.Scroll = PendingScroll;
        PendingScroll = 0;
    }
}
