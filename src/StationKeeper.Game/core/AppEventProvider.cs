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

    // Payload arrays of one, two and three items, kept for reuse: an event raised while another is being heard
    // takes a second array.
    private readonly Stack<object?[]>[] _payloads = [new([new object?[1]]), new([new object?[2]]), new([new object?[3]])];

    public AppEventProvider(AnalyticsSystem analytics, TutorialSystem tutorial)
    {
        _analytics = analytics;
        _tutorial = tutorial;
        // The kinds of values events carry, boxed at load rather than at the first event of each kind in play.
        CachedBoxes.Prepare<int>();
        CachedBoxes.Prepare<float>();
        CachedBoxes.Prepare<GameParamType>();
        CachedBoxes.Prepare<AdRewardType>();
        CachedBoxes.Prepare<AdPlacement>();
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

    // The payloads of one to three items are passed in a kept array, value types in kept boxes, so raising an event
    // again allocates nothing. The consumers read the payload during the call and keep none of it.

    public void TriggerEvent<T0>(AppEventType type, GameEvents gameEvent, T0 a0)
    {
        var payload = Rent(1);
        payload[0] = CachedBoxes.Of(a0);
        Send(type, gameEvent, payload);
    }

    public void TriggerEvent<T0, T1>(AppEventType type, GameEvents gameEvent, T0 a0, T1 a1)
    {
        var payload = Rent(2);
        payload[0] = CachedBoxes.Of(a0);
        payload[1] = CachedBoxes.Of(a1);
        Send(type, gameEvent, payload);
    }

    public void TriggerEvent<T0, T1, T2>(AppEventType type, GameEvents gameEvent, T0 a0, T1 a1, T2 a2)
    {
        var payload = Rent(3);
        payload[0] = CachedBoxes.Of(a0);
        payload[1] = CachedBoxes.Of(a1);
        payload[2] = CachedBoxes.Of(a2);
        Send(type, gameEvent, payload);
    }

    /// <summary>Reports an event on the analytics route.</summary>
    public void TriggerEvent<T0>(GameEvents gameEvent, T0 a0) => TriggerEvent(AppEventType.Analytics, gameEvent, a0);

    /// <summary>Reports an event on the analytics route.</summary>
    public void TriggerEvent<T0, T1>(GameEvents gameEvent, T0 a0, T1 a1) => TriggerEvent(AppEventType.Analytics, gameEvent, a0, a1);

    /// <summary>Reports an event on the analytics route.</summary>
    public void TriggerEvent<T0, T1, T2>(GameEvents gameEvent, T0 a0, T1 a1, T2 a2) => TriggerEvent(AppEventType.Analytics, gameEvent, a0, a1, a2);

    private object?[] Rent(int count)
    {
        var kept = _payloads[count - 1];
        return kept.Count > 0 ? kept.Pop() : new object?[count];
    }

    private void Send(AppEventType type, GameEvents gameEvent, object?[] payload)
    {
        try
        {
            TriggerEvent(type, gameEvent, payload!);
        }
        finally
        {
            Array.Clear(payload);
            _payloads[payload.Length - 1].Push(payload);
        }
    }
}
