using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StationKeeper.Engine.Scene;

/// <summary>Which kinds of component have an OnEnable or OnDisable of their own, looked up once per kind.</summary>
internal static class EnablingHearers
{
    private const BindingFlags INSTANCE = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Tests make components on several threads at once.
    private static readonly ConcurrentDictionary<Type, bool> s_kinds = new();

    public static bool Of([DynamicallyAccessedMembers(ReflectedMembers.COMPONENT)] Type kind) => s_kinds.TryGetValue(kind, out var hears) ? hears : s_kinds.GetOrAdd(kind, Overrides(kind));

    private static bool Overrides([DynamicallyAccessedMembers(ReflectedMembers.COMPONENT)] Type kind) => Overrides(kind, "OnEnable") || Overrides(kind, "OnDisable");

    /// <summary>Is the method declared below the base component? Anything unclear (not found, several) counts as yes.</summary>
    private static bool Overrides([DynamicallyAccessedMembers(ReflectedMembers.COMPONENT)] Type kind, string name)
    {
        try
        {
            var method = kind.GetMethod(name, INSTANCE, Type.EmptyTypes);
            return method is null || method.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }
}
