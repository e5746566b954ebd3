namespace StationKeeper.Game.Stations;

/// <summary>A single cell: its purchase adds one waiting place (two on the left side).</summary>
public sealed class CellType1 : BasePrisonCell;
