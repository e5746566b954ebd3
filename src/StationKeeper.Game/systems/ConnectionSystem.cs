using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Server time and the connection clock.</summary>
public sealed class ConnectionSystem : BaseView, ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
