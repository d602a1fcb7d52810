namespace Quartet.Tests.Golf;

/// <summary>The golf manager and its events are statics, so golf scene tests take turns.</summary>
[CollectionDefinition(Name)]
public sealed class GolfSceneCollection
{
    public const string Name = "Golf statics";
}
