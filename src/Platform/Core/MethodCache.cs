/*
 * Finds methods by name through reflection and keeps each answer under its type and name, null
 * included, so a failed lookup is not searched again. Action and Overrides only answer the lookup,
 * while InvokeRoutine also calls the method and hands back its enumerator. InvokeRoutine throws
 * when nothing matches, where Action returns null.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>Reflection lookups for operations called by name, resolved once per type and name.</summary>
static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> actions = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> routines = new();
    static readonly ConcurrentDictionary<(Type, string), bool> overrides = new();

    public static MethodInfo? Action(Type type, string name) => actions.GetOrAdd((type, name), static k =>
    {
        // Goes up class by class because reflection on a derived type leaves out the private
        // methods of its bases; the most derived parameterless match wins.
        for (var t = k.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(k.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

    public static IEnumerator InvokeRoutine(Behaviour target, string name, object? argument)
    {
        var m = routines.GetOrAdd((target.GetType(), name), static k =>
        {
            for (var t = k.Item1; t != null; t = t.BaseType)
                foreach (var mi in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (mi.Name == k.Item2 && typeof(IEnumerator).IsAssignableFrom(mi.ReturnType) && mi.GetParameters().Length <= 1)
                        return mi;
            return null;
        }) ?? throw new MissingMethodException(target.GetType().Name, name);
        // The argument is dropped when the method takes none. For an iterator method the call
        // below only creates the enumerator; its body starts at the first MoveNext.
        object?[] args = m.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
        return (IEnumerator)m.Invoke(target, args)!;
    }

    /// <summary>True when the type overrides the named lifecycle method of <see cref="Behaviour"/>.</summary>
    public static bool Overrides(Type type, string name) => overrides.GetOrAdd((type, name), static k =>
    {
        // Without DeclaredOnly this also finds an override made in a class between Behaviour and
        // the given type.
        var m = k.Item1.GetMethod(k.Item2, Flags, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    });
}
