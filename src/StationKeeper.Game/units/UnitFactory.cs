namespace StationKeeper.Game.Units;

/// <summary>Spawns and despawns units.</summary>
public sealed class UnitFactory
{
}
