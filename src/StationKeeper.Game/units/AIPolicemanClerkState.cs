namespace StationKeeper.Game.Units;

/// <summary>What a clerk is doing. Never renumber.</summary>
public enum AIPolicemanClerkState
{
    None = 0,
    GoToGenerator = 1,
    GoToСustomer = 2,
    Idle = 3,
    GoToSpawn = 4,
    TakeItem = 5,
}
