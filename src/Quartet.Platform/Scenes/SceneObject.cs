namespace Quartet.Platform.Scenes;

/// <summary>A named, tagged object of a scene: a transform and a list of components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer (0..31); overlap and line tests pick colliders by layer mask.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public Engine Engine => Scene.Engine;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    /// <summary>How many times the object went inactive; routines started before that stop.</summary>
    internal int DeactivationCount { get; private set; }

    /// <summary>Marked to move over into the next scene when a scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Adds a component given its starting values first: <paramref name="configure"/> runs before
    /// the component wakes and is enabled, so those see the values (fields set after adding come too late).
    /// </summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        return AddComponent(new T(), configure);
    }

    public T AddComponent<T>(T component)
        where T : Component => AddComponent(component, null);

    private T AddComponent<T>(T component, Action<T>? configure)
        where T : Component
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one scene object.");
        }

        component.SceneObject = this;
        configure?.Invoke(component);
        _components.Add(component);
        Scene.Register(component);
        component.RunAwake();
        if (ActiveInHierarchy && component.Enabled)
        {
            component.RunEnable();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Destroys the object, its children and components at the end of this frame.</summary>
    public void Destroy() => Scene.Engine.DestroyAtEndOfFrame(this);

    /// <summary>Keeps this object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }

        KeepAcrossLoads = true;
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool now = _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy) && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (!now)
        {
            DeactivationCount++;
        }

        Scene.MarkChanged();
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            if (now)
            {
                c.RunEnable();
            }
            else
            {
                c.RunDisable();
            }
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.RefreshActive();
        }
    }

    internal void RemoveComponentsForDestroy()
    {
        foreach (Component c in _components)
        {
            c.RunDestroy();
        }
    }
}
