namespace StationKeeper.Game.Core;

/// <summary>
/// The game's one random generator (seeded by the platform unless <see cref="Seed"/> is called) with
/// uniform and weighted picks.
/// </summary>
public static class Random
{
    private const double INV_2_POW_31 = 1.0 / 2147483648.0;
    private const float LARGEST_BELOW_ONE = 0.99999994f;

    private static System.Random _random = new();

    /// <summary>Restarts the generator from <paramref name="seed"/>, so a run can be repeated.</summary>
    public static void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public static float Value
    {
        get
        {
            var v = (float)(_random.Next() * INV_2_POW_31);
            // Draws just below 2^31 round up to 1 in single precision.
            return v < 1f ? v : LARGEST_BELOW_ONE;
        }
    }

    /// <summary>A uniform integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static float Range(float min, float max) => (max - min) * Value + min;

    /// <summary>A uniformly chosen element, or the default when the list is absent or empty.</summary>
    public static T? RandomValue<T>(IReadOnlyList<T>? list) =>
        list is null || list.Count == 0 ? default : list[Range(0, list.Count)];

    /// <summary>A uniformly chosen element, or the default when the collection is absent or empty.</summary>
    public static T? RandomValue<T>(IReadOnlyCollection<T>? collection)
    {
        if (collection is null || collection.Count == 0) return default;
        if (collection is IReadOnlyList<T> list) return list[Range(0, list.Count)];
        var index = Range(0, collection.Count);
        foreach (var item in collection)
            if (index-- == 0) return item;
        return default;
    }

    /// <summary>A weighted index into <paramref name="items"/>; −1 when empty.</summary>
    public static int GetRandomItemIndex<T>(IReadOnlyList<T> items) where T : IRandomizedByWeight
    {
        if (items.Count == 0) return -1;
        var total = 0f;
        for (var i = 0; i < items.Count; i++) total += items[i].RandomWeight;
        var r = Range(0f, total);
        var s = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var w = items[i].RandomWeight;
            if (w >= r - s) return i;
            s += w;
        }
        return items.Count - 1;
    }

    /// <summary>A weighted index over plain weights; −1 when empty.</summary>
    public static int GetRandomItemIndex(IReadOnlyList<float> weights)
    {
        if (weights.Count == 0) return -1;
        var total = 0f;
        for (var i = 0; i < weights.Count; i++) total += weights[i];
        var r = Range(0f, total);
        var s = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            if (weights[i] >= r - s) return i;
            s += weights[i];
        }
        return weights.Count - 1;
    }

    /// <summary>The item at a weighted index, or the default when empty.</summary>
    public static T? GetRandomItem<T>(IReadOnlyList<T> items) where T : IRandomizedByWeight
    {
        var index = GetRandomItemIndex(items);
        return index < 0 ? default : items[index];
    }
}
