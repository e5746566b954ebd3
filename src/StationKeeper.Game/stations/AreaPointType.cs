namespace StationKeeper.Game.Stations;

/// <summary>Which room a room opener opens. Stored by number.</summary>
public enum AreaPointType
{
    None = 0,
    ExpandRoom = 1,
    VisitorsRoom = 2,
    JudicialRoom = 3,
}
