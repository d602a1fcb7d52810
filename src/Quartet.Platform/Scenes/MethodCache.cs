/*
 * Looks up component methods by name through reflection and keeps each answer, misses included,
 * per type, name and parameter count; Action binds a parameterless match to one component as a
 * callback.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quartet.Platform.Scenes;

/// <summary>Finds a component's own methods by name, once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    public static MethodInfo? Find(Type type, string name, int parameterCount) =>
        Methods.GetOrAdd((type, name, parameterCount), static key =>
        {
            // Goes up the bases one type at a time because reflection leaves a base's private
            // methods out of a derived type's list; the most derived match wins.
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3)
                    {
                        return m;
                    }
                }
            }

            return null;
        });

    public static Action? Action(Component target, string name)
    {
        MethodInfo? m = Find(target.GetType(), name, 0);
        if (m is null)
        {
            target.Engine.Log.Warn($"{target.GetType().Name} has no method named {name}.");
            return null;
        }

        // Only a void method fits the Action delegate directly; any other goes through Invoke and
        // its result is dropped.
        return m.ReturnType == typeof(void)
            ? (Action)m.CreateDelegate(typeof(Action), target)
            : () => m.Invoke(target, null);
    }
}
