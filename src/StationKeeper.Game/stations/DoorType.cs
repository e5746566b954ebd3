namespace StationKeeper.Game.Stations;

/// <summary>Who a door opens for: street and cell doors for units, room doors for the player.</summary>
public enum DoorType
{
    Street = 0,
    Room = 1,
    Cell = 2,
}
