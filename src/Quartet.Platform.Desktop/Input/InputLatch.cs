namespace Quartet.Platform.Desktop.Input;

/// <summary>
/// One button's held state as the engine sees it. The window may see a press and its release
/// between two engine steps; the latch hands them out one edge per step so neither is lost.
/// </summary>
public sealed class InputLatch
{
    // A burst of clicks faster than the steps keeps only this many edges.
    private const int MaxPending = 4;

    private int _pending;
    private bool _current;

    /// <summary>What the last <see cref="Consume"/> reported.</summary>
    public bool Reported { get; private set; }

    /// <summary>The window's view of the button now (before the steps have caught up).</summary>
    public bool Held => _current;

    /// <summary>The window's view of the button now.</summary>
    public void Set(bool held)
    {
        if (held == _current)
        {
            return;
        }

        _current = held;
        if (_pending < MaxPending)
        {
            _pending++;
        }
        else
        {
            // Dropping a press-release pair keeps the reported state in step with the window.
            _pending--;
        }
    }

    /// <summary>The held state for the next engine step: at most one edge is applied per step.</summary>
    public bool Consume()
    {
        if (_pending > 0)
        {
            _pending--;
            Reported = !Reported;
        }
        else
        {
            Reported = _current;
        }

        return Reported;
    }

    public void Reset()
    {
        _pending = 0;
        _current = false;
        Reported = false;
    }
}
