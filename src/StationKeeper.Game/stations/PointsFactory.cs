namespace StationKeeper.Game.Stations;

/// <summary>The station registry.</summary>
public sealed class PointsFactory
{
}
