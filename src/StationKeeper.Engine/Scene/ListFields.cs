using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace StationKeeper.Engine.Scene;

/// <summary>The list a designer field of type List&lt;T&gt; is filled into, when a template is read or copied.</summary>
internal static class ListFields
{
    /// <summary>Whether a field of this type is filled through <see cref="Empty"/>.</summary>
    public static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The emptied list the new object's field already holds (its initialiser's), or a new list when it holds none (or
    /// holds <paramref name="source"/> itself, the list being copied). A program compiled ahead of time cannot create a
    /// List&lt;T&gt; of a type known only at run time, but every object it reads or copies was just created, so its list
    /// fields hold their initialisers' fresh lists.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    public static IList Empty(Type listType, object? current, object? source, int capacity)
    {
        if (current is IList list && current.GetType() == listType && !ReferenceEquals(current, source))
        {
            list.Clear();
            return list;
        }
        return (IList)Activator.CreateInstance(listType, capacity)!;
    }
}
