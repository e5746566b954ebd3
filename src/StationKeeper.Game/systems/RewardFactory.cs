using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Reward cases on the floor.</summary>
public sealed class RewardFactory : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
