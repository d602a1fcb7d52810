using Quartet.Platform.Cameras;

namespace Quartet.Platform.Scenes;

/// <summary>The objects of one loaded scene. Lookups by name and tag see active objects only.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private Component[] _snapshot = [];
    private int _snapshotCount;
    private bool _snapshotStale = true;
    private readonly List<string> _pictureGroups = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }

    public Engine Engine { get; }

    /// <summary>The picture groups this scene shows besides the shared pictures (see <see cref="Drawing.PictureInfo.Group"/>).</summary>
    public IReadOnlyList<string> PictureGroups => _pictureGroups;

    /// <summary>Says the scene shows pictures of <paramref name="group"/>, so a host has them ready when it opens.</summary>
    public void UsesPictures(string group)
    {
        if (!string.IsNullOrEmpty(group) && !_pictureGroups.Contains(group))
        {
            _pictureGroups.Add(group);
        }
    }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Bumped whenever objects or components come, go or change activity; lets hosts cache lists.</summary>
    public int Version { get; private set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Component c in _components)
            {
                if (c is Camera cam && cam.IsActiveAndEnabled)
                {
                    if (cam.SceneObject.Tag == "MainCamera")
                    {
                        return cam;
                    }

                    first ??= cam;
                }
            }

            return first;
        }
    }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        MarkChanged();
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        return obj;
    }

    /// <summary>Makes a new object from a template at a world position, optionally under a parent.</summary>
    public SceneObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, SceneObject? parent = null)
    {
        SceneObject obj = Create(template.Name);
        obj.Transform.Position = position;
        template.Build(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: true);
        }

        return obj;
    }

    public SceneObject? Find(string name)
    {
        foreach (SceneObject o in _objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in _objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    public int FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        foreach (SceneObject o in _objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag)
            {
                into.Add(o);
            }
        }

        return into.Count;
    }

    /// <summary>Finds an object by name, active or not (scene set-up code holds references this way).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (SceneObject o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first active, enabled component of that type.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && c.IsActiveAndEnabled)
            {
                return match;
            }
        }

        return null;
    }

    public void FindComponents<T>(List<T> into)
        where T : class
    {
        into.Clear();
        foreach (Component c in _components)
        {
            if (c is T match && c.IsActiveAndEnabled)
            {
                into.Add(match);
            }
        }
    }

    internal void Register(Component component)
    {
        _components.Add(component);
        MarkChanged();
    }

    internal void MarkChanged()
    {
        _snapshotStale = true;
        Version++;
    }

    /// <summary>The components as an array that stays valid while components are added during a pass.</summary>
    internal ReadOnlySpan<Component> ComponentSnapshot()
    {
        if (_snapshotStale)
        {
            if (_snapshot.Length < _components.Count)
            {
                _snapshot = new Component[Math.Max(16, _components.Count * 2)];
            }

            Array.Clear(_snapshot, _components.Count, _snapshotCount > _components.Count ? _snapshotCount - _components.Count : 0);
            _components.CopyTo(_snapshot);
            _snapshotCount = _components.Count;
            _snapshotStale = false;
        }

        return new ReadOnlySpan<Component>(_snapshot, 0, _snapshotCount);
    }

    internal void Remove(SceneObject obj)
    {
        _objects.Remove(obj);
        _components.RemoveAll(c => c.SceneObject == obj);
        MarkChanged();
    }

    internal void Adopt(SceneObject obj, Scene from)
    {
        from._objects.Remove(obj);
        from._components.RemoveAll(c => c.SceneObject == obj);
        _objects.Add(obj);
        obj.Scene = this;
        foreach (Component c in obj.Components)
        {
            _components.Add(c);
        }

        MarkChanged();
        foreach (Transform child in obj.Transform.Children)
        {
            Adopt(child.SceneObject, from);
        }
    }
}
