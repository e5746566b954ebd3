namespace StationKeeper.Game.Items;

/// <summary>State of an item's per-frame straight-line mover.</summary>
public enum ItemState
{
    None = 0,
    Move = 1,
    Stop = 2,
}
