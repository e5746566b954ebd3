namespace StationKeeper.Game.Systems;

/// <summary>One named event parameter holding a text (possibly null) or a whole number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, long Number, bool IsText)
{
    public static AnalyticsParameter OfText(string name, string? text) => new(name, text, 0, true);

    public static AnalyticsParameter OfNumber(string name, long number) => new(name, null, number, false);

    /// <summary>The parameter as the log records it.</summary>
    public AnalyticsField ToField() => IsText ? AnalyticsField.OfText(Name, Text) : AnalyticsField.OfInteger(Name, Number);
}
