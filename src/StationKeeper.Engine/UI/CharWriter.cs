using System.Globalization;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Texts and numbers (as ToString(invariant) writes them) one after another in a caller's buffer, for a label that
/// takes characters: a value shown for the first time makes no string. <see cref="Length"/> is -1 once a part did not
/// fit. Each part gives the writer back: <c>w = w.Put(a).Put('/').Put(b)</c>.
/// </summary>
public ref struct CharWriter(Span<char> text)
{
    private readonly Span<char> _text = text;

    /// <summary>Characters written so far, or -1 once a part did not fit.</summary>
    public int Length { get; private set; }

    /// <summary>What was written; empty once a part did not fit.</summary>
    public readonly ReadOnlySpan<char> Written => Length < 0 ? default : _text[..Length];

    public CharWriter Put(ReadOnlySpan<char> part)
    {
        if (Length >= 0 && part.TryCopyTo(_text[Length..])) Length += part.Length;
        else Length = -1;
        return this;
    }

    public CharWriter Put(char c)
    {
        if (Length >= 0 && Length < _text.Length) _text[Length++] = c;
        else Length = -1;
        return this;
    }

    /// <param name="value">The number.</param>
    /// <param name="format">A number format ("00" for at least two digits); the shortest form when empty.</param>
    public CharWriter Put(int value, ReadOnlySpan<char> format = default)
    {
        if (Length >= 0 && value.TryFormat(_text[Length..], out var n, format, CultureInfo.InvariantCulture)) Length += n;
        else Length = -1;
        return this;
    }

    public CharWriter Put(float value)
    {
        if (Length >= 0 && value.TryFormat(_text[Length..], out var n, default, CultureInfo.InvariantCulture)) Length += n;
        else Length = -1;
        return this;
    }
}
