using System.Globalization;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Tools.Sheets;

/// <summary>Reading sheet numbers the way designers type them: comma or point decimals, spaces as grouping.</summary>
public static class EntityConverter
{
    public const string NONE = "none";
    public const string EXP = "E+";

    /// <summary>The number rules of the "en-US" culture (the invariant culture reads numbers the same way).</summary>
    public static readonly CultureInfo NumberCulture = CultureInfo.InvariantCulture;

    private const NumberStyles STYLES = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
        | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands | NumberStyles.AllowExponent;

    public static bool TryParseFloat(string? text, out float value)
    {
        value = 0f;
        if (text is null) return false;
        var clean = text.Replace(',', '.').Replace(" ", "", StringComparison.Ordinal).Replace("\u00A0", "", StringComparison.Ordinal);
        return float.TryParse(clean, STYLES, NumberCulture, out value);
    }

    /// <summary>A new default instance of <paramref name="type"/>, or none (the reason is logged as an error).</summary>
    public static object? GetDefaultValue(Type type)
    {
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
