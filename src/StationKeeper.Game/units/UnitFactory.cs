using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Spawns and despawns units.</summary>
public sealed class UnitFactory : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
