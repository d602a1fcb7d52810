namespace Quartet.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,

    /// <summary>The touch no longer belongs to its receiver (it began over a control, or play stopped under it).</summary>
    Canceled,
}
