/*
 * Converts single values between record fields and cell text for RecordShape, which makes columns
 * of the types IsPlain accepts. Format writes; Parse picks a reader by type, with integers and
 * enumeration numbers sharing TryWhole. Text that does not fit ends in a SheetException naming the
 * cell, not in a default value.
 */
using System.Globalization;
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Balance;

/// <summary>Plain balance values as sheet text: numbers in the invariant culture, enumerations by name, true/false.</summary>
internal static class BalanceValues
{
    public static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);

    /// <summary>
    /// The enumeration case has to stand before IFormattable, which enumerations also implement. A
    /// value without a name of its own, such as an unnamed combination of flags, is written as its
    /// number.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        Enum e => Enum.IsDefined(e.GetType(), e) ? e.ToString() : Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Reads <paramref name="text"/> as a value of <paramref name="type"/>; <paramref name="where"/> names the cell in the message.</summary>
    public static object Parse(string? text, Type type, string where)
    {
        text ??= "";
        // Returned untrimmed and before the blank check: a blank cell is valid for a string and an
        // error for the other types.
        if (type == typeof(string)) return text;
        if (text.Trim().Length == 0) throw new SheetException($"{where}: the cell is blank; it needs {Describe(type)}");
        if (type.IsEnum) return ParseEnum(text.Trim(), type, where);
        if (type == typeof(bool))
        {
            var t = text.Trim();
            if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1") return true;
            if (t.Equals("false", StringComparison.OrdinalIgnoreCase) || t == "0") return false;
            throw new SheetException($"{where}: '{text}' is not true or false");
        }
        if (type == typeof(float))
        {
            // Infinity and NaN are refused because the balance file cannot store them.
            if (EntityConverter.TryParseFloat(text, out var f) && float.IsFinite(f)) return f;
            throw new SheetException($"{where}: '{text}' is not a number");
        }
        if (type == typeof(double))
        {
            // The float result is thrown away and the text read again as a double, since a float
            // would turn 0.1 into about 0.100000001.
            if (EntityConverter.TryParseFloat(text, out _) && double.TryParse(Clean(text), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
            throw new SheetException($"{where}: '{text}' is not a number");
        }
        if (!TryWhole(text, out var whole)) throw new SheetException($"{where}: '{text}' is not a whole number");
        try
        {
            // Narrows the long to the field's type: 300 for a byte overflows and is reported as
            // out of range.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new SheetException($"{where}: {whole} is out of range for {Describe(type)}");
        }
    }

    /// <summary>
    /// A comma is a decimal mark, not a thousands separator: '1 250,5' becomes 1250.5, and '1,250'
    /// becomes 1.250.
    /// </summary>
    private static string Clean(string text) =>
        text.Replace(',', '.').Replace(" ", "", StringComparison.Ordinal).Replace("\u00A0", "", StringComparison.Ordinal);

    private static bool TryWhole(string text, out long value)
    {
        if (long.TryParse(Clean(text), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value)) return true;
        // Takes whole numbers written as '120.0' or '1e3' and refuses '1.5'. The range is checked
        // first because the cast to long would throw.
        if (decimal.TryParse(Clean(text), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == decimal.Truncate(d) && d >= long.MinValue && d <= long.MaxValue)
        {
            value = (long)d;
            return true;
        }
        return false;
    }

    private static object ParseEnum(string text, Type type, string where)
    {
        if (TryWhole(text, out var number))
        {
            var value = Enum.ToObject(type, number);
            if (Enum.IsDefined(type, value)) return value;
            throw new SheetException($"{where}: {number} is not a {type.Name}");
        }
        // Names are compared one by one because Enum.Parse on the cell's text would also accept a
        // list such as 'A, B'.
        foreach (var name in Enum.GetNames(type))
            if (name.Equals(text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, name);
        throw new SheetException($"{where}: '{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    private static string Describe(Type type) =>
        type.IsEnum ? "a " + type.Name : type == typeof(bool) ? "true or false" : type == typeof(float) || type == typeof(double) ? "a number" : "a whole number";
}
