namespace StationKeeper.Game.Systems;

/// <summary>What an <see cref="AnalyticsField"/> holds, and so how the log writes it.</summary>
public enum AnalyticsFieldKind
{
    /// <summary>A text, or null.</summary>
    Text = 0,
    Integer = 1,

    /// <summary>A whole number sent as its decimal text ("-40").</summary>
    DecimalText = 2,
    Single = 3,
    Double = 4,
    Boolean = 5,

    /// <summary>A text held as characters in a buffer (a name made of an event's values, written without a string).</summary>
    Chars = 6,
}
