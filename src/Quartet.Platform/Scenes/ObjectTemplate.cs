namespace Quartet.Platform.Scenes;

/// <summary>A recipe for a scene object (its components and values), copied by <see cref="Scene.Instantiate"/>.</summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    public void Build(SceneObject target) => build(target);
}
