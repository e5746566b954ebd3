using System.Globalization;

namespace StationKeeper.Game.Systems;

/// <summary>Reading the items of an analytics payload: a missing item reads as nothing, never as a crash.</summary>
public static class AnalyticsPayload
{
    public static object? At(object[]? payload, int index) =>
        payload is not null && index < payload.Length ? payload[index] : null;

    /// <summary>The item's text form in the invariant culture (an enumerator's name, a number's digits).</summary>
    public static string Text(object[]? payload, int index) => At(payload, index) switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var o => o.ToString() ?? "",
    };

    public static long Number(object[]? payload, int index)
    {
        try
        {
            return At(payload, index) is IConvertible c ? Convert.ToInt64(c, CultureInfo.InvariantCulture) : 0;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return 0;
        }
    }
}
