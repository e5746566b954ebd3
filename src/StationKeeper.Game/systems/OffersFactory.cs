namespace StationKeeper.Game.Systems;

/// <summary>Timed offers on the main window.</summary>
public sealed class OffersFactory
{
}
