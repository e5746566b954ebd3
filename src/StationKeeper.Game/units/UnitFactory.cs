using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Spawns and despawns units.</summary>
public sealed class UnitFactory : ITickableSystem
{
    private readonly List<AIUnit> _unitsByOwner = new();

    /// <summary>Civilians whose owner is <paramref name="owner"/> (shared list).</summary>
    public List<AIUnit> GetAllUnitsByOwner(IUnitOwner owner)
    {
        _unitsByOwner.Clear();
        return _unitsByOwner;
    }

    public void Tick(float deltaTime)
    {
    }
}
