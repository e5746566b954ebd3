using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>The station registry.</summary>
public sealed class PointsFactory : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
