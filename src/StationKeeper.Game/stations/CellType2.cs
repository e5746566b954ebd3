namespace StationKeeper.Game.Stations;

/// <summary>A shared cell: its purchase adds three waiting places and unlocks every prisoner kind.</summary>
public sealed class CellType2 : BasePrisonCell;
