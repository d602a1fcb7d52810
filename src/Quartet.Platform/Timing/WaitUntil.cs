namespace Quartet.Platform.Timing;

/// <summary>Yielded by a routine to resume on the first frame step on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
