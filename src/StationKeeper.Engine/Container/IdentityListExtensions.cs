using System.Runtime.InteropServices;

namespace StationKeeper.Engine.Container;

/// <summary>
/// List searches by reference. For classes that keep object's equality they give what IndexOf and Remove give,
/// without a virtual Equals call per element.
/// </summary>
public static class IdentityListExtensions
{
    /// <summary>Index of the first element that is <paramref name="item"/> itself, or -1.</summary>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first element that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var index = list.IndexOfSame(item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}
