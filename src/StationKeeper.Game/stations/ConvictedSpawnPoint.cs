namespace StationKeeper.Game.Stations;

/// <summary>
/// Where convicted units enter the level for the court.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class ConvictedSpawnPoint : BasePointView;
