using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Server time and the connection clock.</summary>
public sealed class ConnectionSystem : BaseView, ITickableSystem
{
    /// <summary>Raised with whether the host answered a connection check.</summary>
    public event Action<bool>? Connected
    {
        add { }
        remove { }
    }

    public void RunCheckConnection(bool setTime)
    {
    }

    public void Tick(float deltaTime)
    {
    }
}
