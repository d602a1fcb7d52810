namespace Quartet.Tests.Pipes;

/// <summary>
/// The level-flow state is a static of its controller and lives as long as the app, so tests that
/// run the shell or the pipe scene take turns instead of running side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PipeSceneCollection
{
    public const string Name = "Level flow statics";
}
