namespace StationKeeper.Game.UI;

/// <summary>Whether a guidance arrow follows its target.</summary>
public enum ArrowState
{
    None = 0,
    Show = 1,
    Hide = 2,
}
