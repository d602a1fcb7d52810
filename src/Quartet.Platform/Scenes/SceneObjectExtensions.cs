namespace Quartet.Platform.Scenes;

/// <summary>Messages by method name and searches over an object's subtree.</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// Calls the method of that name, without arguments, on every live component of the object that
    /// has one; components without it ignore the message. Returns how many received it.
    /// </summary>
    public static int SendMessage(this SceneObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        int received = 0;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            System.Reflection.MethodInfo? method = MethodCache.Find(c.GetType(), methodName, 0);
            if (method is null)
            {
                continue;
            }

            received++;
            c.Guard(() => method.Invoke(c, null), methodName);
        }

        return received;
    }

    /// <summary>Every live component of that type on the object and its descendants, depth first, into a list.</summary>
    public static void GetComponentsInChildren<T>(this SceneObject root, List<T> into, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Collect(root, into, includeInactive);
    }

    private static void Collect<T>(SceneObject obj, List<T> into, bool includeInactive)
        where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                into.Add(match);
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into, includeInactive);
        }
    }
}
