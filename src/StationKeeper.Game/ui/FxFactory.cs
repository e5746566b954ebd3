namespace StationKeeper.Game.UI;

/// <summary>Spawns effects.</summary>
public sealed class FxFactory
{
}
