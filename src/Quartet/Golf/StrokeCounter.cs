namespace Quartet.Golf;

/// <summary>Strokes left: a strike spends one when it is allowed, a hole gives some, none left ends the game.</summary>
public sealed class StrokeCounter(int strokes)
{
    public int Left { get; set; } = strokes;

    /// <summary>A strike is allowed with the ball at rest, a stroke left and strikes not blocked.</summary>
    public bool CanStrike(bool canDrag, bool canHit) => canDrag && canHit && Left >= 1;

    /// <summary>Spends a stroke when the strike is allowed; false leaves the count alone.</summary>
    public bool TryStrike(bool canDrag, bool canHit)
    {
        if (!CanStrike(canDrag, canHit))
        {
            return false;
        }

        Left--;
        return true;
    }

    public void Add(int strokes) => Left += strokes;

    /// <summary>The game is lost once no stroke is left while the ball lies still.</summary>
    public bool IsOut(bool canDrag) => canDrag && Left == 0;
}
