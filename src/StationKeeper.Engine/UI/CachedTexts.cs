using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Texts of the values labels show again and again (counters, prices, clocks, icon names): each is made the first
/// time its value is shown and kept, so a label that changes between values it has shown before allocates nothing.
/// Numbers are written with the invariant culture, exactly as <c>ToString</c> or <c>string.Format</c> would write them.
/// The kept texts are as many as the distinct values the game shows, up to a bound; safe to call from any thread.
/// </summary>
public static class CachedTexts
{
    private static readonly ConcurrentDictionary<int, string> _ints = new();
    private static readonly ConcurrentDictionary<(string Format, int A, int B), string> _formats = new();
    private static readonly ConcurrentDictionary<string, string> _interned = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _internedBySpan =
        _interned.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The kept string equal to <paramref name="text"/> (a text built in a buffer), made the first time it is seen.</summary>
    public static string Intern(ReadOnlySpan<char> text)
    {
        if (_internedBySpan.TryGetValue(text, out var kept)) return kept;
        var made = text.ToString();
        return Keep(_interned, made, made, ref _internedCount);
    }

    // At most this many texts of one kind are kept: labels whose values hardly repeat (a running sum) stop filling the
    // table once it is full and make their strings as they would without it.
    private const int MAX_KEPT = 8192;
    private static int _internedCount;
    private static int _formatsCount;

    private static string Keep<TKey>(ConcurrentDictionary<TKey, string> kept, TKey key, string text, ref int count) where TKey : notnull
    {
        if (Volatile.Read(ref count) >= MAX_KEPT) return text;
        var stored = kept.GetOrAdd(key, text);
        if (ReferenceEquals(stored, text)) Interlocked.Increment(ref count);
        return stored;
    }

    /// <summary>The kept string equal to the builder's text; looked up without a new string when the text is in one piece.</summary>
    public static string Intern(StringBuilder text)
    {
        var chunks = text.GetChunks();
        if (!chunks.MoveNext()) return "";
        var first = chunks.Current;
        return chunks.MoveNext() ? Intern(text.ToString()) : Intern(first.Span);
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
        return Keep(_formats, key, text, ref _formatsCount);
    }

    /// <summary>
    /// The name of an enumeration value (or any value's <c>ToString</c>), without boxing it after the first time. The
    /// names of all of an enumeration's values are kept together the first time one is asked for.
    /// </summary>
    public static string Name<T>(T value) where T : notnull => Names<T>.Of(value);

    private static class Names<T> where T : notnull
    {
        private static readonly ConcurrentDictionary<T, string> _names = Made();

        private static ConcurrentDictionary<T, string> Made()
        {
            var names = new ConcurrentDictionary<T, string>();
            if (typeof(T).IsEnum)
                foreach (var number in Enum.GetValuesAsUnderlyingType(typeof(T)))
                {
                    var value = (T)Enum.ToObject(typeof(T), number);
                    names.TryAdd(value, value.ToString() ?? "");
                }
            return names;
        }

        public static string Of(T value) => _names.TryGetValue(value, out var name) ? name : _names.GetOrAdd(value, value.ToString() ?? "");
    }
}
