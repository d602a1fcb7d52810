namespace Quartet.ScoreBoard.Tests;

/// <summary>A test on a small disk of its own; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
