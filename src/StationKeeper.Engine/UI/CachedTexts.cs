using System.Collections.Concurrent;
using System.Globalization;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Texts of the values labels show again and again (counters, prices, clocks, icon names): each is made the first
/// time its value is shown and kept, so a label that changes between values it has shown before allocates nothing.
/// Numbers are written with the invariant culture, exactly as <c>ToString</c> or <c>string.Format</c> would write them.
/// The kept texts are as many as the distinct values the game shows; safe to call from any thread.
/// </summary>
public static class CachedTexts
{
    private static readonly ConcurrentDictionary<int, string> _floats = new();
    private static readonly ConcurrentDictionary<int, string> _ints = new();
    private static readonly ConcurrentDictionary<(string Format, int A, int B), string> _formats = new();

    /// <summary><paramref name="value"/>.ToString(invariant); keyed by its bits, so 0 and -0 keep their own texts.</summary>
    public static string Of(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        return _floats.TryGetValue(bits, out var text) ? text : _floats.GetOrAdd(bits, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary><paramref name="value"/>.ToString(invariant).</summary>
    public static string Of(int value) =>
        _ints.TryGetValue(value, out var text) ? text : _ints.GetOrAdd(value, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>string.Format(invariant, <paramref name="format"/>, <paramref name="value"/>).</summary>
    public static string Format(string format, int value) => Format(format, value, 0, 1);

    /// <summary>string.Format(invariant, <paramref name="format"/>, <paramref name="a"/>, <paramref name="b"/>).</summary>
    public static string Format(string format, int a, int b) => Format(format, a, b, 2);

    private static string Format(string format, int a, int b, int args)
    {
        var key = (format, a, b);
        if (_formats.TryGetValue(key, out var text)) return text;
        text = args == 1 ? string.Format(CultureInfo.InvariantCulture, format, a) : string.Format(CultureInfo.InvariantCulture, format, a, b);
        return _formats.GetOrAdd(key, text);
    }

    /// <summary>The name of an enumeration value (or any value's <c>ToString</c>), without boxing it after the first time.</summary>
    public static string Name<T>(T value) where T : notnull => Names<T>.Of(value);

    private static class Names<T> where T : notnull
    {
        private static readonly ConcurrentDictionary<T, string> _names = new();

        public static string Of(T value) => _names.TryGetValue(value, out var name) ? name : _names.GetOrAdd(value, value.ToString() ?? "");
    }
}
