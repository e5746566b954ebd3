using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Sets up the third analytics service and reports that analytics are connected; it sends no events.</summary>
public sealed class GameAnalyticsWrapper : IAnalyticsWrapper
{
    private readonly SessionsSdk _sdk;

    public GameAnalyticsWrapper(IAnalyticsLog log) => _sdk = new SessionsSdk(log);

    public IAnalyticsWrapper Init(Action onInitialized)
    {
        _sdk.Initialize();
        onInitialized();
        return this;
    }

    public void SendEvent(GameEvents gameEvent, object[] payload)
    {
    }
}
