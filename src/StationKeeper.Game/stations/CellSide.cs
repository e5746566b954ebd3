namespace StationKeeper.Game.Stations;

/// <summary>Which side of its room a single cell stands on.</summary>
public enum CellSide
{
    None = 0,
    Left = 1,
    Right = 2,
}
