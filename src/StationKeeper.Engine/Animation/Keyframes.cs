namespace StationKeeper.Engine.Animation;

/// <summary>Finding where a time falls among a curve's keys, shared by every kind of curve.</summary>
internal static class Keyframes
{
    /// <summary>
    /// Places <paramref name="time"/> among <paramref name="keys"/> (in time order, at least one). Before or on the
    /// first key and after the last it returns false with <paramref name="index"/> the key to hold; between keys it
    /// returns true with <paramref name="index"/> the later key and <paramref name="t"/> the blend from the one
    /// before it (eased in and out when <paramref name="smooth"/>).
    /// </summary>
    public static bool Locate<TKey>(List<TKey> keys, float time, bool smooth, out int index, out float t)
        where TKey : struct, IKeyframe
    {
        t = 0f;
        var count = keys.Count;
        if (time <= keys[0].Time)
        {
            index = 0;
            return false;
        }
        for (var i = 1; i < count; i++)
        {
            var end = keys[i].Time;
            if (time > end) continue;
            var start = keys[i - 1].Time;
            var span = end - start;
            t = span <= 0f ? 1f : (time - start) / span;
            if (smooth) t = t * t * (3f - 2f * t);
            index = i;
            return true;
        }
        index = count - 1;
        return false;
    }
}
