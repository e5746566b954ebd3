using StationKeeper.Engine.Container;

namespace StationKeeper.Game.Systems;

/// <summary>Loading step: connects the analytics back-ends and ends when the analytics system reports connected.</summary>
public sealed class AnalyticsComponent : BaseComponent
{
    [Inject] private AnalyticsSystem _analytics = null!;

    public override void Start()
    {
        _analytics.OnConnected -= OnConnected;
        _analytics.OnConnected += OnConnected;
        _analytics.Connect();
    }

    private void OnConnected()
    {
        _analytics.OnConnected -= OnConnected;
        End();
    }
}
