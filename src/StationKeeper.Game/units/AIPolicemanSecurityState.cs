namespace StationKeeper.Game.Units;

/// <summary>What a security officer is doing. Never renumber.</summary>
public enum AIPolicemanSecurityState
{
    None = 0,
    GoToCell = 1,
    GoToCriminal = 2,
    Idle = 3,
    GoToSpawn = 4,
    TakeCriminal = 5,
    WaitFreeCell = 6,
}
