using System.Globalization;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The texts of one analytics record that are made of an event's values ("point_2_5", "level_3"): written one after
/// another into a buffer the back-end keeps, and given to the log as characters, so a purchase or a level reported
/// for the first time makes no string. <see cref="Clear"/> starts the next record.
/// </summary>
public sealed class AnalyticsTexts
{
    /// <summary>The key of a record's name (the log writes it as "name").</summary>
    public const string NAME = "name";

    private const int MAX_CHARS = 1 << 16;

    private char[] _chars = new char[128];
    private int _used;

    public void Clear() => _used = 0;

    /// <summary>"{prefix}{item}" in the invariant culture.</summary>
    public AnalyticsField Text(string key, string prefix, object? item)
    {
        var start = _used;
        Append(prefix);
        Append(item);
        return AnalyticsField.OfChars(key, _chars, start, _used - start);
    }

    /// <summary>"{prefix}{first}_{second}" in the invariant culture.</summary>
    public AnalyticsField Pair(string key, string prefix, object? first, object? second)
    {
        var start = _used;
        Append(prefix);
        Append(first);
        Append("_");
        Append(second);
        return AnalyticsField.OfChars(key, _chars, start, _used - start);
    }

    private void Append(object? item)
    {
        switch (item)
        {
            case null:
                return;
            case string s:
                Append(s.AsSpan());
                return;
            case Enum e:
                // The name of a defined value is the runtime's kept string.
                Append(e.ToString());
                return;
            case ISpanFormattable f:
                int written;
                while (!f.TryFormat(_chars.AsSpan(_used), out written, default, CultureInfo.InvariantCulture))
                {
                    if (_chars.Length >= MAX_CHARS)
                    {
                        Append(f.ToString(null, CultureInfo.InvariantCulture));
                        return;
                    }
                    Grow();
                }
                _used += written;
                return;
            case IFormattable f:
                Append(f.ToString(null, CultureInfo.InvariantCulture));
                return;
            default:
                Append(item.ToString() ?? "");
                return;
        }
    }

    private void Append(ReadOnlySpan<char> text)
    {
        while (_chars.Length - _used < text.Length) Grow();
        text.CopyTo(_chars.AsSpan(_used));
        _used += text.Length;
    }

    // A new, larger buffer: the fields already made keep the old one, which no one writes again.
    private void Grow() => Array.Resize(ref _chars, _chars.Length * 2);
}
