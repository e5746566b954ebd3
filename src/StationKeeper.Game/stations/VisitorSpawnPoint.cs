namespace StationKeeper.Game.Stations;

/// <summary>
/// Where visitors of the visitors' room enter the level.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class VisitorSpawnPoint : BasePointView;
