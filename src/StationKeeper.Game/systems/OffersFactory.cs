using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Timed offers on the main window.</summary>
public sealed class OffersFactory : ITickableSystem
{
    public void Init()
    {
    }

    public void Tick(float deltaTime)
    {
    }
}
