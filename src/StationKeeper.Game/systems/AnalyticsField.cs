using System.Globalization;

namespace StationKeeper.Game.Systems;

/// <summary>
/// One named value of an analytics record, held by value: a back-end builds its records in a kept list without
/// boxing a number or making the text of one, and the log writes each kind as it always has.
/// </summary>
public readonly struct AnalyticsField
{
    private readonly char[]? _chars;
    private readonly int _length;

    private AnalyticsField(string key, AnalyticsFieldKind kind, string? text, long integer, double real, char[]? chars = null, int length = 0)
    {
        Key = key;
        Kind = kind;
        Text = text;
        Integer = integer;
        Real = real;
        _chars = chars;
        _length = length;
    }

    public string Key { get; }
    public AnalyticsFieldKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }

    /// <summary>The number of a <see cref="AnalyticsFieldKind.Single"/> (widened exactly) or <see cref="AnalyticsFieldKind.Double"/>.</summary>
    public double Real { get; }

    public static AnalyticsField OfText(string key, string? text) => new(key, AnalyticsFieldKind.Text, text, 0, 0);

    /// <summary>A text held in <paramref name="length"/> characters of <paramref name="chars"/> from <paramref name="start"/>; the buffer must not change until the record is written.</summary>
    public static AnalyticsField OfChars(string key, char[] chars, int start, int length) =>
        new(key, AnalyticsFieldKind.Chars, null, start, 0, chars, length);

    /// <summary>The characters of a text (a <see cref="AnalyticsFieldKind.Text"/> or <see cref="AnalyticsFieldKind.Chars"/>).</summary>
    public ReadOnlySpan<char> Chars => Kind == AnalyticsFieldKind.Chars ? _chars.AsSpan((int)Integer, _length) : Text.AsSpan();

    public static AnalyticsField OfInteger(string key, long value) => new(key, AnalyticsFieldKind.Integer, null, value, 0);

    public static AnalyticsField OfDecimalText(string key, long value) => new(key, AnalyticsFieldKind.DecimalText, null, value, 0);

    public static AnalyticsField OfBoolean(string key, bool value) => new(key, AnalyticsFieldKind.Boolean, null, value ? 1 : 0, 0);

    /// <summary>A value as it comes in a game event's payload: numbers stay numbers (a real one only while finite), anything else is its invariant text.</summary>
    public static AnalyticsField Of(string key, object? value) => value switch
    {
        null => OfText(key, null),
        string s => OfText(key, s),
        bool b => OfBoolean(key, b),
        int i => OfInteger(key, i),
        long l => OfInteger(key, l),
        float f when float.IsFinite(f) => new(key, AnalyticsFieldKind.Single, null, 0, f),
        double d when double.IsFinite(d) => new(key, AnalyticsFieldKind.Double, null, 0, d),
        Enum e => OfText(key, e.ToString()),
        IFormattable f => OfText(key, f.ToString(null, CultureInfo.InvariantCulture)),
        _ => OfText(key, value.ToString()),
    };

    /// <summary>The value as an object (boxed; for readers of a record, not for building one).</summary>
    public object? Value => Kind switch
    {
        AnalyticsFieldKind.Integer => Integer,
        AnalyticsFieldKind.DecimalText => Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsFieldKind.Single => (float)Real,
        AnalyticsFieldKind.Double => Real,
        AnalyticsFieldKind.Boolean => Integer != 0,
        AnalyticsFieldKind.Chars => Chars.ToString(),
        _ => Text,
    };
}
