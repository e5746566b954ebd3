using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The analytics fan-out: every analytics-route game event goes to each back-end in turn, and each
/// decides what it reports. The back-ends deliver to the analytics log.
/// </summary>
public sealed class AnalyticsSystem
{
    private readonly List<IAnalyticsWrapper> _wrappers;

    public AnalyticsSystem(IAnalyticsLog log)
    {
        _wrappers = [new AppMetricAnalyticsWrapper(log), new FirebaseWrapper(log), new GameAnalyticsWrapper(log)];
    }

    /// <summary>Raised when the back-end that can tell has finished setting up.</summary>
    public event Action? OnConnected;

    public IReadOnlyList<IAnalyticsWrapper> Wrappers => _wrappers;

    /// <summary>Sets every back-end up, in order; <see cref="OnConnected"/> follows from the last.</summary>
    public void Connect()
    {
        for (var i = 0; i < _wrappers.Count; i++) _wrappers[i].Init(RaiseConnected);
    }

    public void SendEvent(GameEvents gameEvent, object[] payload)
    {
        for (var i = 0; i < _wrappers.Count; i++) _wrappers[i].SendEvent(gameEvent, payload);
    }

    private void RaiseConnected() => OnConnected?.Invoke();
}
