namespace Quartet.EndToEnd;

/// <summary>Window tests run one at a time: every window opens at the same place on the one screen.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
