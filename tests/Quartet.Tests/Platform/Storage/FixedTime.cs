namespace Quartet.Tests.Platform.Storage;

/// <summary>A clock that always says the same instant, for predictable moved-aside file names.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
