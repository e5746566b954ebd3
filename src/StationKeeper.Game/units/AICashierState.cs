namespace StationKeeper.Game.Units;

/// <summary>What a cashier is doing. Never renumber.</summary>
public enum AICashierState
{
    None = 0,
    Idle = 1,
}
