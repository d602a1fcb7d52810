using System.Numerics;

namespace Quartet.Platform.Input;

/// <summary>
/// The first touch as a game board should see it: a press that began over a UI control, or while
/// the board was not taking input, never reaches the board; one taken away mid-way ends as cancelled.
/// </summary>
public sealed class BoardTouch
{
    private bool _owned;

    public TouchPhase Phase { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Reads this frame's first touch; false when the board has nothing to handle.</summary>
    public bool Read(InputState input, bool accepting)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.TouchCount == 0)
        {
            _owned = false;
            return false;
        }

        Touch t = input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            _owned = accepting && !input.PointerOverUi;
        }
        else if (_owned && (!accepting || input.PointerOverUi))
        {
            _owned = false;
            Phase = TouchPhase.Canceled;
            Position = t.Position;
            return true;
        }

        if (!_owned)
        {
            return false;
        }

        Phase = t.Phase;
        Position = t.Position;
        if (t.Phase == TouchPhase.Ended)
        {
            _owned = false;
        }

        return true;
    }

    /// <summary>Drops the current press: nothing more of it reaches the board.</summary>
    public void Cancel() => _owned = false;
}
