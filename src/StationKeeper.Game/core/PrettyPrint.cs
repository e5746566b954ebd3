using System.Globalization;
using System.Text;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Core;

/// <summary>
/// Number and time texts: large amounts are shortened with the localized suffixes ("exp3", "exp6", …),
/// durations are written as days, hours, minutes and seconds.
/// </summary>
public static class PrettyPrint
{
    private const string EXP_KEY = "exp{0}";

    private static readonly List<string> _localizedPrefixes = new();
    private static readonly StringBuilder _builder = new();
    private static Localization? _localization;

    public static IReadOnlyList<string> LocalizedPrefixes => _localizedPrefixes;

    public static void Init(Localization localization)
    {
        _localization = localization;
        UpdateLocalization();
    }

    /// <summary>Rebuilds the suffix list from exp3, exp6, … up to the first key the table does not know.</summary>
    public static void UpdateLocalization()
    {
        _localizedPrefixes.Clear();
        if (_localization is null) return;
        for (var k = 3; ; k += 3)
        {
            var key = string.Format(CultureInfo.InvariantCulture, EXP_KEY, k);
            var text = _localization.Get(key);
            if (text == key) break;
            _localizedPrefixes.Add(text);
        }
    }

    /// <summary>Replaces the suffix list directly (tests, and tables built in code).</summary>
    internal static void SetLocalizedPrefixes(params string[] suffixes)
    {
        _localizedPrefixes.Clear();
        _localizedPrefixes.AddRange(suffixes);
    }

    public static string ToLocalized(string token) => _localization is null ? token : _localization.Get(token);

    /// <summary>(v, 0) below 1000; otherwise v divided by the largest power of 1000 not above it, and that power.</summary>
    public static (double Mantissa, int Exp) GetMantissaAndExp(double v)
    {
        // Infinite or undefined amounts cannot be shortened (and would never end the loop below).
        if (v < 1000 || !double.IsFinite(v)) return (v, 0);
        var d = 1000.0;
        var e = 0;
        do
        {
            d *= 1000;
            e++;
        } while (d <= v);
        return (v / (d / 1000), e);
    }

    /// <summary>The value shortened with a suffix: 950, 1.50K, 12.0K, 123.46K, 2.50M with "0.##".</summary>
    public static string ToFormattedString(float value, string format)
    {
        // Written in a buffer and looked up among the texts shown before: a counter that comes back to a text it
        // has shown (1.50K again) makes no new string.
        Span<char> text = stackalloc char[64];
        var n = WriteFormatted(value, format, text);
        if (n >= 0) return CachedTexts.Intern(text[..n]);
        var (m, e) = GetMantissaAndExp(value);
        return WithSuffix(m.ToString(format, CultureInfo.InvariantCulture), e);
    }

    /// <summary>
    /// Writes the text of <see cref="ToFormattedString"/> into <paramref name="text"/> without making a string (a label
    /// takes the characters); the number of characters, or -1 when they do not fit.
    /// </summary>
    public static int WriteFormatted(float value, string format, Span<char> text)
    {
        var (m, e) = GetMantissaAndExp(value);
        // A whole mantissa has no decimals to show in the money format: its digits are written as an integer's
        // (the same characters, at a fraction of the cost of formatting a double).
        var n = 0;
        var written = IsWholeBelow1000(m) && format == MONEY_DIGITS
            ? ((int)m).TryFormat(text, out n, default, CultureInfo.InvariantCulture)
            : m.TryFormat(text, out n, format, CultureInfo.InvariantCulture);
        return written ? WithSuffix(text, n, e) : -1;
    }

    // The format whose whole numbers are plain digits: up to two decimals, none forced.
    private const string MONEY_DIGITS = "0.##";

    private static bool IsWholeBelow1000(double m) => m >= 0 && m < 1000 && !double.IsNegative(m) && m == Math.Floor(m);

    /// <summary>As <see cref="ToFormattedString"/>, with the shortened number cut to its whole part.</summary>
    public static string ToFormattedRoundedString(double value, string format)
    {
        var (m, e) = GetMantissaAndExp(value);
        return WithSuffix(Math.Truncate(m).ToString("0", CultureInfo.InvariantCulture), e);
    }

    private static string WithSuffix(string mantissa, int e)
    {
        if (e == 0) return mantissa;
        var text = new char[mantissa.Length + 4 + SuffixLength(e)];
        mantissa.CopyTo(text);
        var n = WithSuffix(text, mantissa.Length, e);
        return CachedTexts.Intern(text.AsSpan(0, n));
    }

    /// <summary>
    /// Pads the mantissa written in the first <paramref name="n"/> characters of <paramref name="text"/> with a point
    /// and zeros to four characters and adds the suffix of 1000^<paramref name="e"/>; the text's length, or -1 when
    /// it does not fit.
    /// </summary>
    private static int WithSuffix(Span<char> text, int n, int e)
    {
        if (e == 0) return n;
        if (text.Length < n + 4 + SuffixLength(e)) return -1;
        var hasPoint = text[..n].Contains('.');
        if (!hasPoint && n < 3)
        {
            text[n++] = '.';
            hasPoint = true;
        }
        if (hasPoint)
            while (n < 4) text[n++] = '0';
        if (e > _localizedPrefixes.Count)
        {
            text[n++] = 'e';
            (3 * e).TryFormat(text[n..], out var digits, default, CultureInfo.InvariantCulture);
            n += digits;
        }
        else
        {
            var suffix = _localizedPrefixes[e - 1];
            suffix.CopyTo(text[n..]);
            n += suffix.Length;
        }
        return n;
    }

    /// <summary>Characters the suffix of 1000^<paramref name="e"/> takes: a localized prefix, or "e" and the exponent.</summary>
    private static int SuffixLength(int e) => e > _localizedPrefixes.Count ? 12 : _localizedPrefixes[e - 1].Length;

    /// <summary>Splits the seconds, rounded up to a whole number, into days, hours, minutes and seconds.</summary>
    public static TimeInfo ToTimeInfo(float seconds)
    {
        var total = (long)Math.Ceiling(seconds);
        return new TimeInfo
        {
            Days = (int)(total / 86400),
            Hours = (int)(total / 3600 % 24),
            Minutes = (int)(total / 60 % 60),
            Seconds = (int)(total % 60),
        };
    }

    public static string ToTimeStr(float seconds, int maxValuesCount, bool printZeros, bool printSuffix) =>
        ToTimeStr(ToTimeInfo(seconds), maxValuesCount, printZeros, printSuffix);

    /// <summary>
    /// Writes the non-zero parts (or, with <paramref name="printZeros"/>, zero parts below a non-zero one)
    /// from days down to seconds, at most <paramref name="maxValuesCount"/> of them; zero time is "0".
    /// </summary>
    public static string ToTimeStr(TimeInfo time, int maxValuesCount, bool printZeros, bool printSuffix)
    {
        _builder.Clear();
        var written = 0;
        var largerNonZero = false;
        if (!TryAppend(time.Days, "DD", false, ref written, ref largerNonZero, maxValuesCount, printZeros, printSuffix)
            && !TryAppend(time.Hours, "HH", false, ref written, ref largerNonZero, maxValuesCount, printZeros, printSuffix)
            && !TryAppend(time.Minutes, "MM", false, ref written, ref largerNonZero, maxValuesCount, printZeros, printSuffix))
        {
            TryAppend(time.Seconds, "SS", written == 0, ref written, ref largerNonZero, maxValuesCount, printZeros, printSuffix);
        }
        return _builder.ToString();
    }

    /// <summary>Appends one part when it is due; returns true when the part limit has been reached.</summary>
    private static bool TryAppend(int value, string suffixKey, bool force, ref int written, ref bool largerNonZero,
        int maxValuesCount, bool printZeros, bool printSuffix)
    {
        var due = force || value != 0 || (printZeros && largerNonZero);
        if (value != 0) largerNonZero = true;
        if (!due) return false;
        if (written > 0) _builder.Append(printSuffix ? ' ' : ':');
        _builder.Append(value.ToString(CultureInfo.InvariantCulture));
        if (printSuffix) _builder.Append(ToLocalized(suffixKey));
        written++;
        return written >= maxValuesCount;
    }
}
