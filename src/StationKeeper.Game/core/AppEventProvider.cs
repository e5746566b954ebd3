using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Core;

/// <summary>
/// Routes game events to their two fixed consumers: analytics, and the tutorial while it plays
/// (the tutorial always hears <see cref="GameEvents.SaveLoaded"/>).
/// </summary>
public sealed class AppEventProvider
{
    private readonly AnalyticsSystem _analytics;
    private readonly TutorialSystem _tutorial;

    public AppEventProvider(AnalyticsSystem analytics, TutorialSystem tutorial)
    {
        _analytics = analytics;
        _tutorial = tutorial;
    }

    public void TriggerEvent(AppEventType type, GameEvents gameEvent, params object[] list)
    {
        switch (type)
        {
            case AppEventType.Analytics:
                _analytics.SendEvent(gameEvent, list);
                break;
            case AppEventType.Tutorial:
                if (_tutorial.IsPlaying || gameEvent == GameEvents.SaveLoaded) _tutorial.OnAction(gameEvent, list);
                break;
        }
    }

    /// <summary>Reports an event on the analytics route.</summary>
    public void TriggerEvent(GameEvents gameEvent, params object[] list) => TriggerEvent(AppEventType.Analytics, gameEvent, list);
}
