using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Speed, income and VIP boosts.</summary>
public sealed class BoostSystem : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
