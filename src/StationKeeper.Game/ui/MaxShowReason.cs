namespace StationKeeper.Game.UI;

/// <summary>Why the full-storage marker shows.</summary>
public enum MaxShowReason
{
    None = 0,
    Item = 1,
    Criminal = 2,
}
