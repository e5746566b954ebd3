namespace StationKeeper.Game.Stations;

/// <summary>How a station's spend routine sizes each step.</summary>
public enum SpendAmountRule
{
    /// <summary>1, or for prices above the balance's threshold 2 % × SpendMoneyValue of the price (the last step the remainder).</summary>
    Percent = 0,

    /// <summary>1 below SpendMoneyValue remaining, else SpendMoneyValue (or 1 when that is unaffordable).</summary>
    Chunk = 1,
}
