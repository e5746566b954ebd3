using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Development cheats.</summary>
public sealed class CheatsSystem : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
