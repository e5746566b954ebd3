namespace StationKeeper.Game.Core;

/// <summary>Small list helpers that return the default instead of throwing on empty lists.</summary>
public static class CollectionExtensions
{
    public static T? FirstValue<T>(this IList<T> list) => list.Count == 0 ? default : list[0];

    public static T? LastValue<T>(this IList<T> list) => list.Count == 0 ? default : list[list.Count - 1];

    public static T? LastValue<T>(this T[] array) => array.Length == 0 ? default : array[^1];

    /// <summary>Removes and returns the first element, or the default when empty.</summary>
    public static T? PopFirst<T>(this IList<T> list)
    {
        if (list.Count == 0) return default;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>A new list in reverse order.</summary>
    public static List<T> Inverted<T>(this IList<T> list)
    {
        var result = new List<T>(list.Count);
        for (var i = list.Count - 1; i >= 0; i--) result.Add(list[i]);
        return result;
    }

    public static List<T> Copy<T>(this IList<T> list)
    {
        var result = new List<T>(list.Count);
        for (var i = 0; i < list.Count; i++) result.Add(list[i]);
        return result;
    }

    /// <summary>A new array of <paramref name="length"/> elements starting at <paramref name="sourceIndex"/>.</summary>
    public static T[] Copy<T>(this T[] array, int sourceIndex, int length)
    {
        var result = new T[length];
        Array.Copy(array, sourceIndex, result, 0, length);
        return result;
    }
}
