using System.Collections.Concurrent;

namespace StationKeeper.Game.Core;

/// <summary>
/// Boxes of the values game events pass as objects (a room's number, an upgrade's kind, a level): a box is kept for
/// each value, so sending a value again allocates nothing. The boxes of a type are made together the first time it
/// is used (every name of an enumeration; the whole numbers 0 to 255 of int and float), and a value outside them when
/// it is first sent, up to a bound; past it a value is boxed as it would be without this. Safe from any thread.
/// </summary>
public static class CachedBoxes
{
    private const int MAX_KEPT = 1024;
    private const int FIRST_NUMBERS = 256;

    /// <summary>The value as an object: a kept box for a value type, the reference itself otherwise.</summary>
    public static object? Of<T>(T value)
    {
        if (!typeof(T).IsValueType) return value;
        // Only value types get here, and a value type is never null.
#pragma warning disable CS8714
        return Boxes<T>.Of(value);
#pragma warning restore CS8714
    }

    /// <summary>Makes the boxes of <typeparamref name="T"/> now (at load) rather than at the first event that sends one.</summary>
    public static void Prepare<T>() where T : struct => Boxes<T>.Prepare();

    private static class Boxes<T> where T : notnull
    {
        private static readonly ConcurrentDictionary<T, object> _boxes = Made();

        public static void Prepare() => GC.KeepAlive(_boxes);

        public static object Of(T value)
        {
            if (_boxes.TryGetValue(value, out var box)) return box;
            box = value;
            return _boxes.Count >= MAX_KEPT ? box : _boxes.GetOrAdd(value, box);
        }

        private static ConcurrentDictionary<T, object> Made()
        {
            var boxes = new ConcurrentDictionary<T, object>();
            if (typeof(T).IsEnum)
                foreach (var value in Enum.GetValuesAsUnderlyingType(typeof(T)))
                {
                    var box = Enum.ToObject(typeof(T), value);
                    boxes.TryAdd((T)box, box);
                }
            else if (typeof(T) == typeof(int))
                for (var i = 0; i < FIRST_NUMBERS; i++) boxes.TryAdd((T)(object)i, i);
            else if (typeof(T) == typeof(float))
                for (var i = 0; i < FIRST_NUMBERS; i++) boxes.TryAdd((T)(object)(float)i, (float)i);
            return boxes;
        }
    }
}
